using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>Graphics quality, on-screen joystick, volume and language, applied when the panel first runs and kept in the preferences.</summary>
    public sealed class SettingsPanel : MonoBehaviour
    {
        public const string QualityKey = "QualitySettings";
        public const string JoystickKey = "DinamikJoystikAcik";
        public const string VolumeKey = "volume";

        private int DeviceRam;
        public Toggle dynamicJoystickToggle;
        /// <summary>Highlights of the low, medium and high buttons.</summary>
        public Outline[] graphicButtons = new Outline[3];
        public Slider volumeSlider;
        /// <summary>0 Turkish, 1 English; each carries an outline highlight.</summary>
        public Button[] languageButtons = new Button[2];

        private static readonly int[] QualityLevels = { 1, 2, 5 };
        private static readonly float[] Scales = { 0.5f, 0.75f, 1f };

        [DumpRead] public int deviceRam => DeviceRam;

        protected override void Awake() => DeviceRam = SystemInfo.systemMemorySize;

        private bool applied;

        protected override void Start() => ApplyStoredSettings();

        /// <summary>
        /// The panel's first-run work (stored or chosen graphics, joystick, volume, language). The game manager
        /// runs it at start-up too, so stored settings hold from the first frame and not only once the panel opens.
        /// </summary>
        public void ApplyStoredSettings()
        {
            if (applied) return;
            applied = true;
            if (DeviceRam == 0) DeviceRam = SystemInfo.systemMemorySize;
            ApplyGraphics(StartingOption(DeviceRam));

            if (PlayerPrefs.GetInt(JoystickKey, 0) != 1)
            {
                if (dynamicJoystickToggle != null) dynamicJoystickToggle.isOn = false;
                PlayerPrefs.SetInt(JoystickKey, 0);
            }
            else if (dynamicJoystickToggle != null) dynamicJoystickToggle.isOn = true;

            float volume = PlayerPrefs.GetFloat(VolumeKey, 1f);
            if (volumeSlider != null) volumeSlider.value = volume;
            // the slider's change action applies it; apply here too in case the value did not change
            AudioListener.volume = volume;

            if (PlayerPrefs.HasKey(GameLanguage.Key)) Highlight(GameLanguage.IsEnglish ? 1 : 0);
            else
            {
                int lang = Application.systemLanguage == SystemLanguage.Turkish ? 0 : 1;
                PlayerPrefs.SetInt(GameLanguage.Key, lang);
                Highlight(lang);
                // the labels around were built before the language was chosen: let them read it, as a change would
                if (lang == 1) RefreshLabels();
            }
        }

        /// <summary>The graphics option applied at start: the stored one, else the one for the memory.</summary>
        public static int StartingOption(int megabytes) =>
            PlayerPrefs.HasKey(QualityKey) ? Mathf.Clamp(PlayerPrefs.GetInt(QualityKey), 0, 2) : OptionForMemory(megabytes);

        /// <summary>The engine quality level the game will start at (the program opens its window for it).</summary>
        public static int StartingQualityLevel() => QualityLevelOf(StartingOption(SystemInfo.systemMemorySize));

        /// <summary>Below 2500 MB low, up to 5000 MB medium, above that high.</summary>
        public static int OptionForMemory(int megabytes) => megabytes < 2500 ? 0 : megabytes <= 5000 ? 1 : 2;

        /// <summary>Puts the quality level and resolution scale of an option into the renderer.</summary>
        public static void ApplyOption(int option)
        {
            QualitySettings.SetQualityLevel(QualityLevels[option]);
            World.Current.Render.resolutionScale = Scales[option];
        }

        public static int QualityLevelOf(int option) => QualityLevels[option];
        public static float ScaleOf(int option) => Scales[option];

        public void LowGraphics() => ApplyGraphics(0);
        public void MediumGraphics() => ApplyGraphics(1);
        public void HighGraphics() => ApplyGraphics(2);

        private void ApplyGraphics(int option)
        {
            ApplyOption(option);
            PlayerPrefs.SetInt(QualityKey, option);
            foreach (var o in graphicButtons) if (o != null) o.enabled = false;
            if (option < graphicButtons.Length && graphicButtons[option] != null) graphicButtons[option].enabled = true;
        }

        public void DinamikJoystik(bool on) => PlayerPrefs.SetInt(JoystickKey, on ? 1 : 0);

        public void VolumeSlider(float volume)
        {
            PlayerPrefs.SetFloat(VolumeKey, volume);
            AudioListener.volume = PlayerPrefs.GetFloat(VolumeKey, 1f);
        }

        public void SetLanguage(int LanguageIndex)
        {
            Highlight(LanguageIndex);
            PlayerPrefs.SetInt(GameLanguage.Key, LanguageIndex);
            PlayerPrefs.Save();
            RefreshLabels();
        }

        /// <summary>Two-language labels read the language again when they are enabled.</summary>
        private void RefreshLabels()
        {
            var top = transform.root.gameObject;
            top.SetActive(false);
            top.SetActive(true);
            // labels outside the menu's tree (the currency bar's SHOP and CHESTS, the shared panels of the game
            // manager) and hidden ones are not switched off and on with it: they read the language again here
            foreach (var label in FindObjectsOfType<TalkTextLocal>(includeInactive: true)) label.Apply();
        }

        private void Highlight(int index)
        {
            for (int i = 0; i < languageButtons.Length; i++)
            {
                var o = languageButtons[i] != null ? languageButtons[i].GetComponent<Outline>() : null;
                if (o != null) o.enabled = i == index;
            }
        }
    }
}
