using System.Collections.Generic;
using Kavsak.Engine;

namespace Kavsak.Game
{
    /// <summary>
    /// The one long-lived hub: made with the main menu, survives scene loads, owns the profile and the
    /// catalogues and the shared interface (its first child is the interface canvas).
    /// </summary>
    public partial class GameManager : MonoBehaviour
    {
        public const string FirstRunKey = "LoginCount";

        public XmlManager xmlManager;
        /// <summary>Authored with the menu scene as the starting profile; replaced by the saved one on later runs.</summary>
        public PlayerAttributes playerAttributes = new PlayerAttributes();
        public PlayerManager player;
        public Transform subtitleContentTransform;
        public GameObject missionsPrefab;
        public GameObject loadingIcon;
        public GameObject levelPassedPanel;
        public GameObject loadingScreen;
        [System.NonSerialized] public LoadingPanel loadingPanel;
        public List<ChapterCard> chaptersContent = new List<ChapterCard>();
        public CanvasGroup currenciesRoot;
        public Text moneyText;
        public Image moneyIcon;
        public GameObject moneyPrefab;
        public Text goldText;
        public Image goldIcon;
        public GameObject notEnoughGoldPanel;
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
        public Material daySkyboxMaterial;
        public Color dayLightColor = new Color(1f, 0.96f, 0.88f);
        public Material nightSkyboxMaterial;
        public Color nightLightColor = new Color(0.35f, 0.4f, 0.6f);

        /// <summary>The interface canvas: loading screens, panels and banners are made under it.</summary>
        public Transform InterfaceCanvas => transform.childCount > 0 ? transform.GetChild(0) : transform;

        [DumpRead] public int money => playerAttributes?.money ?? 0;
        [DumpRead] public int gold => playerAttributes?.gold ?? 0;
        [DumpRead] public int currentMissionIndex => playerAttributes?.currentMissionIndex ?? 0;
        [DumpRead] public int chestCount => playerAttributes?.playerChests.Count ?? 0;
        [DumpRead] public int openLevels => playerAttributes?.passedLevels.Count ?? 0;

        /// <summary>True once the profile came from the file or was saved as the starting one.</summary>
        [DumpRead] public bool profileReady { get; private set; }

        protected override void Awake()
        {
            DontDestroyOnLoad(gameObject);
            // the scene's record is the starting profile; the live one is a copy so a reload starts clean
            playerAttributes = (playerAttributes ?? new PlayerAttributes()).Clone();
            if (xmlManager == null) xmlManager = GetComponent<XmlManager>() ?? gameObject.AddComponent<XmlManager>();
            if (xmlManager.gameManager == null) xmlManager.gameManager = this;
            StartUp();
        }

        /// <summary>First run stores the default preferences and saves the starting profile; later runs load the file.</summary>
        private void StartUp()
        {
            if (!PlayerPrefs.HasKey(FirstRunKey))
            {
                PlayerPrefs.SetInt(FirstRunKey, 1);
                PlayerPrefs.SetInt("DinamikJoystikAcik", 1);
                PlayerPrefs.SetFloat("volume", 1f);
                PlayerPrefs.Save();
                if (!TrySave()) return;
            }
            else
            {
                try { xmlManager.Load(); }
                catch (System.Exception e) when (e is System.IO.IOException || e is System.UnauthorizedAccessException || XmlManager.IsFormatFailure(e))
                {
                    // the starting profile goes on; nothing is shown, and the currency bar keeps its authored text
                    Debug.LogWarning("The saved profile could not be loaded (" + e.GetType().Name + "); the starting profile is used");
                    return;
                }
            }
            profileReady = true;
            RefreshCurrencies(false, false);
        }

        /// <summary>Saves the profile; a failed write is logged and the change stays in memory for the next save.</summary>
        public bool TrySave()
        {
            try { xmlManager.Save(); return true; }
            catch (System.Exception e) when (e is System.IO.IOException || e is System.UnauthorizedAccessException)
            {
                Debug.LogError("The profile could not be saved: " + e.Message);
                return false;
            }
        }

        /// <summary>Makes a loading screen under the interface canvas and makes it the one shown.</summary>
        public LoadingPanel MakeLoadingPanel()
        {
            var go = Instantiate(loadingScreen, InterfaceCanvas);
            go.SetActive(true);
            loadingPanel = go.GetComponent<LoadingPanel>();
            return loadingPanel;
        }

        public void LevelPassedPanelActive()
        {
            var go = Instantiate(levelPassedPanel, InterfaceCanvas);
            go.SetActive(true);
        }

        public void RefreshCurrencies(bool increaseMoney, bool increaseGold)
        {
            if (currenciesRoot != null) currenciesRoot.alpha = 1f;
            if (!increaseMoney && !increaseGold)
            {
                if (moneyText != null) moneyText.text = playerAttributes.money.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (goldText != null) goldText.text = playerAttributes.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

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
