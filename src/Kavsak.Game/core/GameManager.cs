using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Scenes;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// The one long-lived hub: made with the main menu, survives scene loads, owns the profile and the
    /// catalogues and the shared interface (its first child is the interface canvas). It runs the story's
    /// missions through <see cref="IMission"/>; the screens find it, it does not know them.
    /// The places of the shop, chest and wheel screens (inventoryPanel, unlockedDisplay, fortune) are declared with the menu camera's.
    /// </summary>
    public partial class GameManager : MonoBehaviour
    {
        public const string FirstRunKey = "LoginCount";
        public const string CityScene = "City";
        public const string MenuScene = "MainMenu";

        public XmlManager xmlManager;
        /// <summary>Authored with the menu scene as the starting profile; replaced by the saved one on later runs.</summary>
        public PlayerAttributes playerAttributes = new PlayerAttributes();
        /// <summary>The character the menu shows; it redraws itself on <see cref="CharacterViewReset"/>.</summary>
        public GameObject player;
        public Transform subtitleContentTransform;
        /// <summary>The template of a subtitle line, which missions copy.</summary>
        public GameObject subtitleContainer;
        public GameObject missionsPrefab;
        public GameObject loadingIcon;
        /// <summary>The template of the panel shown when a mission is passed.</summary>
        public GameObject levelPassedPanel;
        public LoadingPanel loadingScreen;
        [System.NonSerialized] public LoadingPanel loadingPanel;
        public List<ChapterCard> chaptersContent = new List<ChapterCard>();
        public Button playButton;
        public CanvasGroup currenciesRoot;
        public Text moneyText;
        public Image moneyIcon;
        public Image moneyPrefab;
        public Text goldText;
        public Image goldIcon;
        public GameObject notEnoughGoldPanel;
        public Button skipButton;
        public Transform optionsContentTransform;
        public GameObject newStoryAddedImage;
        public GameObject deadPanel;
        public GameObject pausePanel;
        public GameObject pauseButton;
        public List<ShopItem> pistols = new List<ShopItem>();
        public List<ShopItem> skins = new List<ShopItem>();
        public List<ShopItem> knives = new List<ShopItem>();
        public List<ShopItem> rifles = new List<ShopItem>();
        public List<ShopItem> hats = new List<ShopItem>();
        public List<Chest> chests = new List<Chest>();
        public AudioSource audioSource;
        public Material daySkyboxMaterial;
        public Color dayLightColor = new Color(1f, 0.96f, 0.88f);
        public Material nightSkyboxMaterial;
        public Color nightLightColor = new Color(0.35f, 0.4f, 0.6f);

        // set when this manager is on its way out (back to the menu), so partners find the new one
        private bool leaving;

        /// <summary>The interface canvas: loading screens, panels and banners are made under it.</summary>
        public Transform InterfaceCanvas => transform.childCount > 0 ? transform.GetChild(0) : transform;

        [DumpRead] public int money => playerAttributes?.money ?? 0;
        [DumpRead] public int gold => playerAttributes?.gold ?? 0;
        [DumpRead] public int currentMissionIndex => playerAttributes?.currentMissionIndex ?? 0;
        [DumpRead] public int chestCount => playerAttributes?.playerChests.Count ?? 0;
        [DumpRead] public int openLevels => playerAttributes?.passedLevels.Count ?? 0;
        /// <summary>True once the profile to play is known: loaded from the file, or the starting one on a first run.</summary>
        [DumpRead] public bool profileReady { get; private set; }
        [DumpRead] public bool playReady { get; private set; }

        /// <summary>The one writer of the profile: earning, spending, items, chests, levels and the one save path.</summary>
        public ProfileService Profile { get; private set; }

        /// <summary>The characters that wear the profile's equipment put it on again (after an equip, or leaving a preview).</summary>
        public event System.Action CharacterViewReset;

        /// <summary>The live game manager of this world (the one not on its way out).</summary>
        public static GameManager Find()
        {
            foreach (var g in FindObjectsOfType<GameManager>()) if (!g.leaving) return g;
            return null;
        }

        protected override void Awake()
        {
            DontDestroyOnLoad(gameObject);
            // the scene's record is the starting profile; the live one is a copy so a reload starts clean
            playerAttributes = (playerAttributes ?? new PlayerAttributes()).Clone();
            if (xmlManager == null) xmlManager = GetComponent<XmlManager>() ?? gameObject.AddComponent<XmlManager>();
            if (xmlManager.gameManager == null) xmlManager.gameManager = this;
            Profile = new ProfileService(this);
            Profile.Changed += RedrawAfter;
            StartUp();
        }

        protected override void Start()
        {
            // settings live in a panel that opens later; their stored values must hold from the start
            EngineObject.FindObjectOfType<SettingsPanel>(includeInactive: true)?.ApplyStoredSettings();
            CameraSensivity.ApplyStored();
            SetChapterContent();
        }

        protected override void Update()
        {
            // keyboard and gamepad pause in the city (the pause button shows only while a mission runs)
            if (pauseButton != null && pauseButton.activeInHierarchy && pausePanel != null && Input.GetButtonDown("Pause"))
            {
                if (pausePanel.activeSelf) { pausePanel.SetActive(false); ResumeTimeScale(); }
                else { pausePanel.SetActive(true); OpenPausePanel(); }
            }
        }

        /// <summary>
        /// First run stores the default preferences and saves the starting profile; later runs load the file.
        /// Preferences can be lost while the profile is not (deleted, unreadable): a profile on disk is then
        /// loaded, never replaced by the starting one.
        /// </summary>
        private void StartUp()
        {
            if (!PlayerPrefs.HasKey(FirstRunKey))
            {
                PlayerPrefs.SetInt(FirstRunKey, 1);
                // only what is missing: a stored volume outlives a lost marker
                if (!PlayerPrefs.HasKey("DinamikJoystikAcik")) PlayerPrefs.SetInt("DinamikJoystikAcik", 1);
                if (!PlayerPrefs.HasKey("volume")) PlayerPrefs.SetFloat("volume", 1f);
                SavePreferences();
                if (!System.IO.File.Exists(XmlManager.FilePath))
                {
                    Profile.Save(); // a failed save leaves the starting profile to play on in memory
                    profileReady = true;
                    RefreshCurrencies(false, false);
                    return;
                }
                Debug.LogWarning("The first-run marker was missing but a saved profile exists; it is loaded");
            }
            try { xmlManager.Load(); }
            catch (System.Exception e) when (e is System.IO.IOException || e is System.UnauthorizedAccessException || XmlManager.IsFormatFailure(e))
            {
                // the starting profile goes on; nothing is shown, and the currency bar keeps its authored text
                Debug.LogWarning("The saved profile could not be loaded (" + e.GetType().Name + "); the starting profile is used");
                return;
            }
            if (ProfileRepair.ClampToCatalogues(playerAttributes, this)) Profile.Save();
            profileReady = true;
            RefreshCurrencies(false, false);
        }

        private static void SavePreferences()
        {
            try { PlayerPrefs.Save(); }
            catch (System.Exception e) when (e is System.IO.IOException || e is System.UnauthorizedAccessException) { DataFolder.Current.WriteFailed(e); }
        }

        // ---- menu ----

        public void SetChapterContent()
        {
            int open = 0;
            for (int n = 0; n < chaptersContent.Count; n++)
            {
                var card = chaptersContent[n];
                var button = card.GetComponent<Button>();
                var image = card.GetComponent<Image>();
                if (playerAttributes.HasLevel(n))
                {
                    button.interactable = true;
                    // a card opened since the menu was built loses its closed look too
                    if (card.LockImage != null) card.LockImage.gameObject.SetActive(false);
                    if (image != null) image.color = Color.white;
                    open++;
                }
                else
                {
                    button.interactable = false;
                    if (card.LockImage != null) card.LockImage.gameObject.SetActive(true);
                    if (image != null) image.color = new Color(0.5f, 0.5f, 0.5f, 1f);
                }
            }
            int start = open - 1;
            // until it is wired the play button does nothing, so it looks like it: greyed, then live
            if (!playReady && playButton != null) playButton.interactable = false;
            CancelInvoke(nameof(WirePlayButton));
            pendingPlayIndex = start;
            Invoke(nameof(WirePlayButton), 1f);
        }

        private int pendingPlayIndex;

        private void WirePlayButton()
        {
            playReady = true;
            if (playButton == null) return;
            playButton.interactable = true;
            int index = pendingPlayIndex;
            playButton.onClick.RemoveAllListeners();
            playButton.onClick.AddListener(() => { SelectMission(index); SelectMap(CityScene); });
        }

        /// <summary>A chapter card's own start (the card's position is its mission).</summary>
        public void PlayChapter(int index)
        {
            SelectMission(index);
            SelectMap(CityScene);
        }

        public void SelectMission(int index)
        {
            Profile.SetMission(index, save: false);
            MakeLoadingPanel();
            if (currenciesRoot != null)
            {
                currenciesRoot.alpha = 0f;
                currenciesRoot.blocksRaycasts = false;
                int hidden = 0;
                foreach (var b in currenciesRoot.GetComponentsInChildren<Button>())
                {
                    if (hidden == 2) break;
                    b.gameObject.SetActive(false);
                    hidden++;
                }
            }
        }

        public void SelectMap(string sceneName) => StartCoroutine(LoadMap(sceneName));

        private IEnumerator LoadMap(string sceneName)
        {
            if (pauseButton != null) pauseButton.SetActive(false);
            var op = SceneManager.LoadSceneAsync(sceneName);
            while (!op.isDone)
            {
                if (loadingPanel != null) loadingPanel.ShowLoadProgress(op.progress);
                yield return null;
            }
            if (op.Error != null) yield break;
            if (loadingPanel != null) loadingPanel.ShowLoadProgress(op.progress);
            LoadSceneManagements();
        }

        public void LoadSceneManagements()
        {
            if (missionsPrefab == null)
            {
                var any = FindObjectOfType<IMission>();
                if (any == null || any.transform.parent == null)
                {
                    Debug.LogError("The scene has no active mission under a missions root");
                    return;
                }
                missionsPrefab = any.transform.parent.gameObject;
            }
            DeactivateMissions();
            LoadMission(playerAttributes.currentMissionIndex);
        }

        private void DeactivateMissions()
        {
            var root = missionsPrefab.transform;
            for (int i = 0; i < root.childCount; i++) root.GetChild(i).gameObject.SetActive(false);
        }

        public void LoadMission(int index)
        {
            var go = missionsPrefab.transform.GetChild(index).gameObject;
            go.SetActive(true);
            var mission = go.GetComponent<IMission>();
            mission.Begin();
            subtitleContentTransform = mission.Subtitles;
            Invoke(nameof(FinishLoading), 2f);
        }

        private void FinishLoading()
        {
            if (loadingPanel != null) Destroy(loadingPanel.gameObject);
            loadingPanel = null;
            var p = KitBridge.FindPlayer();
            if (p != null) KitBridge.LockInput(p, false);
            if (pauseButton != null) pauseButton.SetActive(true);
        }

        public void NextMission()
        {
            if (currenciesRoot != null) currenciesRoot.alpha = 0f;
            int index = playerAttributes.currentMissionIndex + 1;
            Profile.SetMission(index, save: false);
            DeactivateMissions();
            var panel = MakeLoadingPanel();
            panel.PlayProgress(2f, grouping: true, onDone: () => LoadMission(index));
            Profile.Save(); // at once, before the loading animation ends
        }

        public void RetryLevel()
        {
            ResumeTimeScale();
            SelectMission(playerAttributes.currentMissionIndex);
            SelectMap(CityScene);
            if (pausePanel != null) pausePanel.SetActive(false);
            if (deadPanel != null) deadPanel.SetActive(false);
        }

        public void BackToMainMenu()
        {
            if (deadPanel != null) deadPanel.SetActive(false);
            if (pausePanel != null) pausePanel.SetActive(false);
            ResumeTimeScale();
            SceneManager.LoadScene(MenuScene);
            leaving = true;
            Destroy(gameObject);
        }

        public void OpenPausePanel() => Time.timeScale = 0f;
        public void StopTimeScale() => Time.timeScale = 0f;
        public void ResumeTimeScale() => Time.timeScale = 1f;

        /// <summary>Makes a loading screen under the interface canvas and makes it the one shown.</summary>
        public LoadingPanel MakeLoadingPanel()
        {
            var panel = Instantiate(loadingScreen, InterfaceCanvas);
            panel.gameObject.SetActive(true);
            loadingPanel = panel;
            return panel;
        }

        public void LevelPassedPanelActive()
        {
            var panel = Instantiate(levelPassedPanel, InterfaceCanvas);
            panel.SetActive(true);
        }

        // ---- currencies ----

        private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

        public void RefreshCurrencies(bool increaseMoney, bool increaseGold)
        {
            if (currenciesRoot != null) currenciesRoot.alpha = 1f;
            if (!increaseMoney && !increaseGold)
            {
                if (moneyText != null) moneyText.text = Whole(playerAttributes.money);
                if (goldText != null) goldText.text = Whole(playerAttributes.gold);
            }
            if (increaseMoney && !increaseGold)
            {
                foreach (var t in new[] { 0.05f, 0.1f, 0.2f, 0.25f, 0.3f, 0.3f }) Invoke(nameof(CoinEffect), t);
            }
            if (increaseGold && goldText != null)
            {
                var gt = goldText.transform;
                Tween.Scale(gt, 1.5f, 0.2f).OnComplete(() =>
                    Tween.Scale(gt, 1f, 0.2f).OnComplete(() => { if (goldText != null) goldText.text = Whole(playerAttributes.gold); }));
            }
        }

        [DumpRead] public int coinsInFlight { get; private set; }

        public void CoinEffect()
        {
            var coin = Instantiate(moneyPrefab, loadingIcon.transform.parent);
            coin.gameObject.SetActive(true);
            var ct = coin.transform;
            ct.localScale = Vector3.zero;
            var p = ct.localPosition;
            ct.localPosition = new Vector3(p.x + Random.Range(-100, 100), p.y + Random.Range(-100, 100), 0f);
            coinsInFlight++;
            Tween.Scale(ct, new Vector3(0.8f, 0.8f, 0f), 0.5f).OnComplete(() =>
                Tween.Move(ct, moneyIcon.transform.position, 1f).OnComplete(() => CoinLanded(coin)));
        }

        private void CoinLanded(Image coin)
        {
            coinsInFlight--;
            var it = moneyIcon.transform;
            Tween.Scale(it, new Vector3(1.2f, 1.5f, 0f), 0.1f).OnComplete(() => Tween.Scale(it, new Vector3(1f, 1f, 0f), 0.1f));
            if (moneyText != null)
            {
                var mt = moneyText.transform;
                Tween.Scale(mt, 1.2f, 0.1f).OnComplete(() => Tween.Scale(mt, 1f, 0.1f));
            }
            var sound = moneyIcon.GetComponent<AudioSource>();
            if (sound != null) sound.Play();
            Destroy(coin.gameObject);
            if (moneyText != null) moneyText.text = Whole(playerAttributes.money);
        }

        public void GiveGold(int amount) => Profile.Earn(Currency.Gold, amount);
        public void GiveMoney(int amount) => Profile.Earn(Currency.Money, amount);
        public void GiveChest(int chestType) => Profile.GiveChest(chestType);

        // the currency bar shows what the profile now holds: earnings animate, spending is written at once
        private void RedrawAfter(ProfileChange c)
        {
            if (c.earned != null) RefreshCurrencies(c.earned == Currency.Money, c.earned == Currency.Gold);
            if (c.spent) RefreshCurrencies(false, false);
            if (c.equipped) ResetCharacterView();
        }

        // ---- equipment ----

        /// <summary>Equips an item of a category; the menu character and the shop follow the change.</summary>
        public void Equip(ItemCategory category, int id) => Profile.Equip(category, id);

        public void SelectRevolver(int id) => Equip(ItemCategory.Revolver, id);
        public void WearSkin(int id) => Equip(ItemCategory.Skin, id);
        public void SelectKnive(int id) => Equip(ItemCategory.Knife, id);
        public void SelectHat(int id) => Equip(ItemCategory.Hat, id);

        public void ResetCharacterView() => CharacterViewReset?.Invoke();

        // ---- menu camera ----

        public void InventoryScreenCamera() { var c = Camera.main; if (c != null) Tween.Move(c.transform, new Vector3(-0.65f, 0.9f, -6f), 1f); }
        public void MenuCamera() { var c = Camera.main; if (c != null) Tween.Move(c.transform, new Vector3(0f, 1.25f, -3.5f), 1f); }

        public void ApplySky(Material sky, Color sun)
        {
            // the sky is the main camera's clear colour; the sky material carries it
            var cam = Camera.main;
            if (sky != null && cam != null) cam.backgroundColor = sky.color;
            foreach (var l in FindObjectsOfType<Light>())
                if (l.type == LightType.Directional) { l.color = sun; break; }
        }
    }
}
