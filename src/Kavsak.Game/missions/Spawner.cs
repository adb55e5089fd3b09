using System.Collections;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Game.Core;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Missions
{
    /// <summary>
    /// Releases mission enemies when its object first becomes active: one per spawn point, or one at a time
    /// at random points while switched on, plus an optional boss. Deaths of one-time enemies and the boss score.
    /// </summary>
    public sealed class Spawner : MonoBehaviour
    {
        public enum SpawnerTypes { OneTime = 0, Continuous = 1 }

        private GameManager gameManager;
        public SceneEvent spawnerStartEvent = new SceneEvent();
        public int spawnTime = 10;
        public bool spawnerActive = true;
        public Transform spawnPoints;
        public SpawnerTypes spawnerType;
        public GameObject[] enemyPrefabs = new GameObject[0];
        public GameObject enemyBoss;
        public Transform bossSpawnTransform;

        private int spawned;
        [DumpRead] public int spawnedCount => spawned;

        // what this spawner released, so nothing of it outlives its mission
        private readonly List<GameObject> released = new List<GameObject>();
        private Mission mission;
        private bool finished;

        /// <summary>Released enemies still in the scene, dead or alive.</summary>
        [DumpRead] public int remainingCount { get { released.RemoveAll(e => e == null); return released.Count; } }

        protected override void Start()
        {
            spawnerStartEvent.Invoke();
            gameManager = FindObjectOfType<GameManager>();
            // the mission it belongs to, or the one running when it starts
            mission = GetComponentInParent<Mission>();
            if (mission == null && gameManager != null) mission = gameManager.CurrentMission;
            if (spawnerType == SpawnerTypes.OneTime) OneTimeSpawner();
            else StartCoroutine(ContinuousSpawner());
            if (enemyBoss != null)
            {
                var boss = Instantiate(enemyBoss, bossSpawnTransform.position, Quaternion.identity);
                Release(boss, true);
            }
        }

        // the mission's end, its next one or a retry: its fight is over
        protected override void Update()
        {
            if (!finished && mission != null && (mission.isCompleted || !mission.gameObject.activeInHierarchy)) ClearSpawned();
        }

        protected override void OnDisable()
        {
            if (mission != null && !mission.gameObject.activeInHierarchy) ClearSpawned();
        }

        /// <summary>Removes every enemy this spawner released and stops it for good.</summary>
        public void ClearSpawned()
        {
            finished = true;
            foreach (var e in released)
                if (e != null) Destroy(e);
            released.Clear();
        }

        /// <summary>Switched by the story: the continuous spawner only releases enemies while on.</summary>
        public void SetSpawnerActive(bool on) => spawnerActive = on;

        public void OneTimeSpawner()
        {
            for (int i = 0; i < spawnPoints.childCount; i++)
            {
                var template = enemyPrefabs[Random.Range(0, enemyPrefabs.Length)];
                var enemy = Instantiate(template, spawnPoints.GetChild(i).position, Quaternion.identity);
                Release(enemy, true);
            }
        }

        private IEnumerator ContinuousSpawner()
        {
            while (true)
            {
                yield return new WaitForSeconds(spawnTime);
                if (finished) yield break;
                if (!spawnerActive) continue;
                var template = enemyPrefabs[Random.Range(0, enemyPrefabs.Length)];
                var point = spawnPoints.GetChild(Random.Range(0, spawnPoints.childCount));
                // two bodies made in one place push each other through the street: wait for the point to clear
                if (Occupied(point.position)) continue;
                Release(Instantiate(template, point.position, Quaternion.identity), false);
            }
        }

        private bool Occupied(Vector3 point)
        {
            foreach (var e in released)
            {
                // a body on the floor is no obstacle (it stops blocking when it dies)
                var h = e != null ? e.GetComponent<Health>() : null;
                if (e != null && e.activeInHierarchy && (h == null || !h.isDead) && Vector3.Distance(e.transform.position, point) < 1.2f) return true;
            }
            return false;
        }

        private void Release(GameObject enemy, bool scores)
        {
            enemy.SetActive(true);
            spawned++;
            released.Add(enemy);
            // only fighters of the kit's AI count; props and bystanders a template may carry do not
            var ai = enemy.GetComponent<EnemyAI>();
            if (ai == null) return;
            // released to fight: they come for the player even from behind or beyond their sight
            var player = GameObject.FindWithTag("Player");
            if (player != null) ai.SetCurrentTarget(player.transform);
            if (!scores) return;
            ai.onDead.AddListener(_ => AddPointToCurrentMission());
        }

        private void AddPointToCurrentMission()
        {
            if (gameManager == null) gameManager = FindObjectOfType<GameManager>();
            var mission = gameManager != null ? gameManager.CurrentMission : null;
            if (mission != null) mission.AddExp(1);
            else Debug.LogError("Spawner '" + name + "': no current mission to give the point to");
        }
    }
}
