using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Navigation;
using Kavsak.Kits.City;
using Kavsak.Game.Vehicles;

namespace Kavsak.Game.City
{
    /// <summary>
    /// Keeps the city populated around the player. At start the citizens' paths become a table of spawn points
    /// (the middle of every long lane segment); every 5 s a pass creates citizens from the templates at points
    /// within reach of the player, and after the first fill only at points far off and out of sight, up to the
    /// maximum. It hands each citizen the player, the destinations of the player's city zone and the removal
    /// distance, and keeps the list of foot officers. A citizen that leaves the city, however it leaves, makes
    /// room for a new one.
    /// </summary>
    public sealed class CitizenSystem : MonoBehaviour, ICarDriverEjector
    {
        /// <summary>One place a citizen may be created: the middle of a lane segment of a path.</summary>
        public sealed class WaypDataSpawn
        {
            public Vector3 position;
            public Quaternion rotation;
            /// <summary>Distance from the segment's start node.</summary>
            public float locateZ;
            public int side;
            /// <summary>Index of the segment's start node in lane order.</summary>
            public int node;
            public WaypointsContainer wayScript;
        }

        public const string ContainerName = "NpcContainer";
        /// <summary>After the first fill, citizens appear no nearer than this to the player.</summary>
        public const float NearestSpawn = 80f;

        public GameObject NpcContainer;
        public List<GameObject> policeMans = new List<GameObject>();
        public Transform player;
        public NpcAreas smallCityDestinations, bigCityDestinations;
        public int trafficLightHand;
        public GameObject[] NPCs = new GameObject[0];
        public int nVehicles;
        public int maxVehiclesWithPlayer = 100;
        public float around = 200f;
        private bool firstTime = true;
        public List<WaypDataSpawn> wpDataSpawn = new List<WaypDataSpawn>();
        private bool _player;
        private PlayerActions playerActions;

        [DumpRead] public int spawnPoints => wpDataSpawn.Count;
        [DumpRead] public bool firstFillDone => !firstTime;
        /// <summary>Citizens created by the passes since the start.</summary>
        [DumpRead] public int created { get; private set; }

        public const string NoMaximum = "You need to set the maximum number of vehicles in the Traffic System";
        public const string NoPlayer = "You have not set the player in the Traffic System Inspector.\nUnable to set Player automatically because no object found with tag MainCamera";
        public const string OldTrafficSystem = "It is not compatible with the previous traffic system.\nTo use the new system you need to generate the city again";
        public const string NoPaths = "Need to generate the city again to use the updated traffic system";

        protected override void Awake() => CitizenBody.SetUpLayers();

        protected override void Start()
        {
            if (player == null) player = GameObject.FindWithTag("Player")?.transform;
            LoadCars(trafficLightHand);
        }

        /// <summary>Sets the spawner up once: the paths, the container, the traffic hand, the spawn table, then the passes.</summary>
        public void LoadCars(int hand)
        {
            if (maxVehiclesWithPlayer == 0) { Debug.LogError(NoMaximum); return; }
            foreach (var p in FindObjectsOfType<WaypointsContainer>(true))
                if (p.transform.childCount == 0) DestroyImmediate(p.gameObject);
            UpdateAllWayPoints();
            if (player == null) player = GameObject.FindWithTag("Player")?.transform;
            if (player == null) Debug.LogError(NoPlayer);
            playerActions = player != null ? player.GetComponentInParent<PlayerActions>() : null;
            FindDestinations();

            var container = FindByName(ContainerName);
            if (container != null)
            {
                NpcContainer = container;
                nVehicles = 0;
                foreach (Transform child in container.transform)
                {
                    var npc = child.GetComponent<NPC>();
                    if (npc != null) npc.CountIn(this);
                    else nVehicles++;
                }
            }
            else
            {
                NpcContainer = new GameObject(ContainerName);
                nVehicles = 0;
            }

            DeffineDirection(hand);
            wpDataSpawn.Clear();
            foreach (var path in FindObjectsOfType<WaypointsContainer>())
                foreach (var s in path.SpawnSegments()) PlaceSpawnPoint(path, s.side, s.node, s.distance);

            if (player != null) InvokeRepeating(nameof(LoadCars2), 0f, 5f);
            else LoadCars2();
        }

        /// <summary>The district destinations are made with the city when the scene loads, after its references resolve.</summary>
        private void FindDestinations()
        {
            if (bigCityDestinations == null) bigCityDestinations = FindByName("Big city")?.GetComponent<NpcAreas>();
            if (smallCityDestinations == null) smallCityDestinations = FindByName("Small city")?.GetComponent<NpcAreas>();
        }

        private static GameObject FindByName(string objectName)
        {
            foreach (var go in World.Current.Scenes.AllObjects())
                if (go.name == objectName) return go;
            return null;
        }

        public void DeffineDirection(int hand)
        {
            trafficLightHand = hand;
            if (FindObjectsOfType<TrafficLightSideSwitcher>(true).Length == 0 && FindByName("Traffic-Light-T") != null)
            {
                Debug.LogWarning(OldTrafficSystem);
                UpdateAllWayPoints();
                return;
            }
            TrafficHand.Apply(hand);
            UpdateAllWayPoints();
        }

        public void UpdateAllWayPoints()
        {
            foreach (var p in FindObjectsOfType<WaypointsContainer>(true))
            {
                p.ResetWay();
                p.GetWaypoints();
            }
        }

        public void PlaceSpawnPoint(WaypointsContainer path, int side, int node, float distance)
        {
            wpDataSpawn.Add(new WaypDataSpawn
            {
                locateZ = distance,
                position = path.AvanceNode(side, node, distance),
                rotation = path.NodeRotation(side, node),
                side = side,
                node = node,
                wayScript = path,
            });
        }

        /// <summary>The destinations of the zone the player is in; none when the player is in neither.</summary>
        private NpcAreas ZoneDestinations()
        {
            if (playerActions == null) return null;
            if (playerActions.playerInSmallCity) return smallCityDestinations;
            if (playerActions.playerInBigCity) return bigCityDestinations;
            return null;
        }

        private void SetUp(NPC npc)
        {
            npc.distanceToSelfDestroy = around;
            npc.player = playerActions;
            var d = ZoneDestinations();
            if (d != null) npc.SetDestinations(d);
            npc.cSystem = this;
            npc.ActivateSelfDestructWhenAwayFromThePlayer();
            if (npc.GetComponent<PoliceMan>() != null && !policeMans.Contains(npc.gameObject)) policeMans.Add(npc.gameObject);
        }

        /// <summary>A spawning pass: tops the city up to the maximum at the points the rules allow.</summary>
        public void LoadCars2()
        {
            bool withPlayer = player != null && player.gameObject.activeInHierarchy;
            if (firstTime && nVehicles > 0) { firstTime = false; return; }
            if (withPlayer && !firstTime && !_player)
                foreach (var npc in FindObjectsOfType<NPC>()) SetUp(npc);
            else if (!withPlayer && !firstTime) return;
            _player = withPlayer;
            if (withPlayer && nVehicles >= maxVehiclesWithPlayer) return;

            bool backwards = Random.Range(1, 20) < 10;
            int n = wpDataSpawn.Count;
            for (int k = 0; k < n; k++)
            {
                var point = wpDataSpawn[backwards ? n - 1 - k : k];
                if (withPlayer)
                {
                    if (nVehicles >= maxVehiclesWithPlayer) break;
                    if (Vector3.Distance(point.position, player.position) > around) continue;
                }
                if (!firstTime && !FarAndHidden(point)) continue;
                var template = NPCs[Random.Range(0, NPCs.Length)];
                if (template.GetComponent<PoliceMan>() != null && playerActions != null && playerActions.playerIsWanted) continue;
                var made = Instantiate(template, point.position + Vector3.up * 0.1f, point.rotation, NpcContainer.transform);
                made.SetActive(true);
                created++;
                var npc = made.GetComponent<NPC>();
                if (npc != null)
                {
                    npc.CountIn(this);
                    if (withPlayer) SetUp(npc);
                }
                else nVehicles++;
            }
            if (nVehicles > 0) firstTime = false;
            else if (FindObjectsOfType<WaypointsContainer>().Length == 0) Debug.Log(NoPaths);
        }

        // after the first fill: far enough, out of the player's sight, and on a path segment nothing stands across
        private bool FarAndHidden(WaypDataSpawn point)
        {
            if (Vector3.Distance(point.position, player.position) < NearestSpawn) return false;
            if (InTheFieldOfVision(player.position, point.position)) return false;
            return SegmentClear(point);
        }

        private static bool SegmentClear(WaypDataSpawn point)
        {
            var path = point.wayScript;
            if (path == null || point.node + 1 >= path.waypoints.Count) return true;
            var a = path.Node(point.side, point.node + 1) + Vector3.up;
            var b = path.Node(point.side, point.node) + Vector3.up;
            return !Physics.Linecast(a, b, SightBlockers, QueryTriggerInteraction.Ignore);
        }

        /// <summary>What blocks a view or a path: the city itself, not the people and cars in it.</summary>
        public static int SightBlockers => LayerMask.GetMask("Default", "Ground", "Building", "Road", "Prop");

        /// <summary>True when a line from the source to the target is clear 4 m up, or else 1 m up.</summary>
        public bool InTheFieldOfVision(Vector3 source, Vector3 target)
        {
            if (!Physics.Linecast(source + Vector3.up * 4f, target + Vector3.up * 4f, SightBlockers, QueryTriggerInteraction.Ignore)) return true;
            return !Physics.Linecast(source + Vector3.up, target + Vector3.up, SightBlockers, QueryTriggerInteraction.Ignore);
        }

        /// <summary>Any attack on a citizen turns every other officer that has not turned yet.</summary>
        public void CallCurrentPolicemans(GameObject caller)
        {
            if (policeMans.Count == 0) return;
            foreach (var officer in policeMans.ToArray())
            {
                if (officer == null || officer == caller) continue;
                var p = officer.GetComponent<PoliceMan>();
                if (p != null && !p.isChanged) p.ChaseWanted();
            }
        }

        /// <summary>
        /// The driver of a traffic car the player takes over gets out at its seat as a citizen (never of the last
        /// template, the officer), stumbles and complains. It is not one of the city's counted citizens.
        /// </summary>
        public void EjectDriver(V_CarControl car)
        {
            if (NPCs.Length == 0 || car == null) return;
            var seat = car.PlayerPositionSystem.sitPoint;
            var template = NPCs[NPCs.Length == 1 ? 0 : Random.Range(0, NPCs.Length - 1)];
            var made = Instantiate(template, seat.transform.position, Quaternion.identity);
            made.SetActive(true);
            var agent = made.GetComponent<NavMeshAgent>();
            if (agent != null) agent.areaMask = NavMesh.AllAreas;
            var body = made.GetComponent<Rigidbody>();
            if (body != null) Destroy(body);
            var npc = made.GetComponent<NPC>();
            if (npc == null) return;
            npc.driver = true;
            // it leaves, like any citizen, once the player is far and out of sight
            npc.distanceToSelfDestroy = around;
            npc.ActivateSelfDestructWhenAwayFromThePlayer();
            npc.Driver();
        }

        /// <summary>A counted citizen left the city (removed far away, dead, cleared, gone off the walkable area).</summary>
        internal void Left() => nVehicles = Mathf.Max(0, nVehicles - 1);
    }
}
