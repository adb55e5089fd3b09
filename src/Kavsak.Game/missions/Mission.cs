/*
 * Runs one mission from its setup to its completion. Enabling the object starts its music; Begin
 * then schedules SetMission, which prepares the weapons, scene objects, characters and info box.
 * During play, scene events call NextInfo, SwitchMap and AddExp. Points go through
 * ControlQuestStatus, which fires the threshold events and, once the requirement is met,
 * MissionComplete and the game manager's delayed level-passed panel. The dialogue half of the
 * class shares the partners found here and the info and subtitle containers.
 */
using System.Collections.Generic;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Player;

namespace Kavsak.Game.Missions
{
    /// <summary>
    /// One story mission under the missions root. Scene events drive it through the public operations;
    /// the dialogue operations live in Mission.Dialogue.cs.
    /// </summary>
    public partial class Mission : MonoBehaviour, IMission
    {
        public AudioClip missionMusic;
        public bool weaponlessStart;
        public SceneEvent missionStartEvent = new SceneEvent();
        public SceneEvent missionCompleteEvent = new SceneEvent();
        [System.NonSerialized] public GameManager gameManager;
        [System.NonSerialized] public PlayerManager player;
        public string missionName = "";
        public string missionNameEn = "";
        /// <summary>
        /// The objective texts, one per step. The English array is read with the same index, so
        /// both need the same order and length.
        /// </summary>
        public string[] missionDSCR = new string[0];
        public string[] missionDSCR_En = new string[0];
        public ExperienceSystem experience = new ExperienceSystem();
        public List<MissionNPCs> missionNPCs = new List<MissionNPCs>();
        private int missionDSCRindex;
        public GameObject mobileCanvas;
        public GameObject missionInfoPrefab;
        public Transform missionInfosTransform;
        public Transform subtitleContentTransform;
        /// <summary>
        /// Made by SetMission, so it is null before that; the level-passed panel destroys it when
        /// the player moves on.
        /// </summary>
        [System.NonSerialized] public GameObject missionInfo;
        public List<GameObject> disabledObjects = new List<GameObject>();
        public List<GameObject> activeObjects = new List<GameObject>();
        public List<SwitchMap> switchMaps = new List<SwitchMap>();
        /// <summary>
        /// The entry the next SwitchMap call uses; it rises by one per call.
        /// </summary>
        public int switchMapIndex;

        // completion comes once per run of the mission, however many points arrive after it
        private bool completed;

        [DumpRead] public int objectiveIndex => missionDSCRindex;
        [DumpRead] public bool isCompleted => completed;

        public const string CompletedEn = "<color=green>COMPLETED!</color>";
        public const string CompletedTr = "<color=green>TAMAMLANDI!</color>";

        protected override void OnEnable()
        {
            FindPartners();
            OnMissionActivated();
        }

        /// <summary>
        /// Fills only what is still null, so it is cheap to repeat at the start of operations that
        /// events may call. The player is sought on the tagged object, then on its parents, then in
        /// the whole scene.
        /// </summary>
        private void FindPartners()
        {
            if (gameManager == null) gameManager = GameManager.Find();
            if (player == null)
            {
                var tagged = GameObject.FindWithTag("Player");
                if (tagged != null) player = tagged.GetComponent<PlayerManager>() ?? tagged.GetComponentInParent<PlayerManager>();
                if (player == null) player = FindObjectOfType<PlayerManager>();
            }
        }

        private void OnMissionActivated()
        {
            // A mission without music leaves the current track playing.
            if (missionMusic != null) ChangeMissionMusic(missionMusic);
        }

        public void ChangeMissionMusic(AudioClip clip)
        {
            var source = gameManager != null ? gameManager.audioSource : null;
            if (source == null) return;
            source.clip = clip;
            source.Play();
        }

        Transform IMission.Subtitles => subtitleContentTransform;

        /// <summary>
        /// The call goes by method name after half a second, so OnEnable has already run when
        /// SetMission starts.
        /// </summary>
        void IMission.Begin() => Invoke(nameof(SetMission), 0.5f);

        public void SetMission()
        {
            FindPartners();
            // Lets a repeated run complete again. The points are not touched here; ResetExperience
            // clears those.
            completed = false;
            if (player != null)
            {
                var weapons = WeaponController.Of(player.gameObject);
                if (weapons != null)
                {
                    if (weaponlessStart) weapons.Weaponless();
                    else if (weapons.changeWeaponButton != null) weapons.changeWeaponButton.SetActive(true);
                }
            }
            // Runs before the lists below, so they have the last word on any object the event also
            // switches.
            if (missionStartEvent != null && (missionStartEvent.GetPersistentEventCount() > 0 || missionStartEvent.ListenerCount > 0)) missionStartEvent.Invoke();
            foreach (var o in disabledObjects) o.SetActive(false);
            // Applied after the disabled list: an object named in both ends up active.
            foreach (var o in activeObjects) o.SetActive(true);
            foreach (var n in missionNPCs)
            {
                n.npc.transform.position = n.npcStartTransform.position;
                n.npc.transform.rotation = n.npcStartTransform.rotation;
                // The camera is reset only once the player stands at the new pose.
                if (KitBridge.IsPlayer(n.npc)) KitBridge.ResetCamera(n.npc);
            }
            missionInfo = Instantiate(missionInfoPrefab, missionInfosTransform);
            missionInfo.transform.SetAsFirstSibling();
            missionInfo.SetActive(true);
            bool en = GameLanguage.IsEnglish;
            TitleText.text = en ? missionNameEn : missionName;
            // The chosen language needs at least one objective text, or this throws.
            ObjectiveText.text = en ? missionDSCR_En[0] : missionDSCR[0];
        }

        /// <summary>
        /// The info prefab must keep this nesting: the title is the first child and the objective
        /// is the title's first child.
        /// </summary>
        private Text TitleText => missionInfo.transform.GetChild(0).GetComponent<Text>();
        private Text ObjectiveText => missionInfo.transform.GetChild(0).GetChild(0).GetComponent<Text>();

        public void NextInfo()
        {
            missionDSCRindex++;
            var texts = GameLanguage.IsEnglish ? missionDSCR_En : missionDSCR;
            // past the last text this throws and the text on screen stays
            ObjectiveText.text = texts[missionDSCRindex];
        }

        public void AddExp(int points)
        {
            experience.currentExperience += points;
            ControlQuestStatus();
        }

        /// <summary>
        /// Fires the events whose threshold equals the points exactly, then checks for completion.
        /// While the player is dead nothing fires, though AddExp has already counted the points.
        /// </summary>
        public void ControlQuestStatus()
        {
            if (player != null && KitBridge.IsDead(player.gameObject)) return;
            // The copy lets an event change the list during the loop. Matching is exact: a jump
            // from 1 to 3 points passes over a threshold of 2.
            foreach (var e in experience.expEvents.ToArray())
                if (e.expRequiement == experience.currentExperience) e.expEvents.Invoke();
            // Completion accepts more than the requirement: with 3 required, going from 2 to 4
            // still completes the mission.
            if (experience.currentExperience >= experience.experienceReq && !completed)
            {
                // Set before MissionComplete, because its event may add points and come back here;
                // the flag stops a second completion.
                completed = true;
                MissionComplete();
                // Scheduled on the game manager, so the two-second wait does not hang on this
                // mission object.
                if (gameManager != null) gameManager.Invoke(nameof(GameManager.LevelPassedPanelActive), 2f);
                else Debug.LogError("Mission " + name + " completed without a game manager");
            }
        }

        public void ResetExperience() => experience.currentExperience = 0;

        public void MissionComplete()
        {
            // Without an info box only the completion event runs.
            if (missionInfo != null)
            {
                var objective = ObjectiveText;
                objective.text = GameLanguage.IsEnglish ? CompletedEn : CompletedTr;
                // the markup's green is dark on the panel's navy: a light rim lets the word read
                var rim = objective.GetComponent<Outline>() ?? objective.gameObject.AddComponent<Outline>();
                rim.effectColor = new Color(0.92f, 1f, 0.92f, 0.9f);
            }
            if (missionCompleteEvent != null && (missionCompleteEvent.GetPersistentEventCount() > 0 || missionCompleteEvent.ListenerCount > 0)) missionCompleteEvent.Invoke();
        }

        /// <summary>
        /// Uses the entries in order, one per call, so there must be one left. The new map is
        /// switched on before characters are moved onto it; the loading panel then covers the scene
        /// for 3 seconds.
        /// </summary>
        public void SwitchMap()
        {
            var s = switchMaps[switchMapIndex];
            if (s.map != null) s.map.SetActive(true);
            Switch(s);
            var panel = gameManager.MakeLoadingPanel();
            switchMapIndex++;
            // The panel may already be gone when the progress ends, hence the check.
            panel.PlayProgress(3f, grouping: false, onDone: () => { if (panel != null) Destroy(panel.gameObject); });
        }

        private void Switch(SwitchMap s)
        {
            if (s.mapStartEvent != null && (s.mapStartEvent.GetPersistentEventCount() > 0 || s.mapStartEvent.ListenerCount > 0)) s.mapStartEvent.Invoke();
            foreach (var n in s.moveNPCs)
            {
                bool isPlayer = KitBridge.IsPlayer(n.npc);
                if (isPlayer) KitBridge.LockInput(n.npc, true);
                // Moved while inactive, so its components are enabled again at the new pose. The
                // player's input stays locked through the move.
                n.npc.SetActive(false);
                n.npc.transform.position = n.npcStartTransform.position;
                n.npc.transform.rotation = n.npcStartTransform.rotation;
                n.npc.SetActive(true);
                if (isPlayer)
                {
                    KitBridge.LockInput(n.npc, false);
                    KitBridge.ResetCamera(n.npc);
                }
            }
            // As in SetMission, the active list comes last and wins over the disabled one.
            foreach (var o in s.disabledObjects) o.SetActive(false);
            foreach (var o in s.activeObjects) o.SetActive(true);
        }

        public void WeaponsActive(bool on) { if (player != null) KitBridge.SetItemManager(player.gameObject, on); }

        public void NewStoryAdded(string storyName)
        {
            var banner = Instantiate(gameManager.newStoryAddedImage, gameManager.InterfaceCanvas);
            banner.SetActive(true);
            // The banner prefab must carry its Text on the third child.
            banner.transform.GetChild(2).GetComponent<Text>().text = "-" + storyName + "-";
        }

        public void DayLight() => gameManager.ApplySky(gameManager.daySkyboxMaterial, gameManager.dayLightColor);

        public void Night() => gameManager.ApplySky(gameManager.nightSkyboxMaterial, gameManager.nightLightColor);
    }
}
