using System.Globalization;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.UI;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Core
{
    /// <summary>The camera-sensitivity slider: states 0 and 3 of the player camera follow it (3 one lower).</summary>
    public sealed class CameraSensivity : MonoBehaviour
    {
        public const string OpenedKey = "SensitivityOpened";
        public const string ValueKey = "CameraSensitivity";

        public Slider sensivitySlider;
        public CameraStateList cameraState;
        public Text currentSensivityText;
        public const string InvertKey = "InvertY";
        /// <summary>The invert switch of the look's up and down; optional.</summary>
        public Toggle invertYToggle;
        /// <summary>Rows shown only with a touch screen (the on-screen joystick), and the ones shown in their place on a computer.</summary>
        public GameObject[] touchRow = new GameObject[0];
        public GameObject[] computerRow = new GameObject[0];

        protected override void Start()
        {
            if (cameraState == null) cameraState = CameraStateList.ForWorld(CameraStateList.PlayerStates);
            if (PlayerPrefs.GetInt(OpenedKey, 0) != 1)
            {
                PlayerPrefs.SetInt(OpenedKey, 1);
                PlayerPrefs.SetFloat(ValueKey, 4f);
                PlayerPrefs.Save();
            }
            float v = PlayerPrefs.GetFloat(ValueKey, 4f);
            sensivitySlider.value = v;
            ShowValue(sensivitySlider.value);
            CameraSensivityControl(v);
            foreach (var o in touchRow) if (o != null) o.SetActive(Input.touchSupported);
            foreach (var o in computerRow) if (o != null) o.SetActive(!Input.touchSupported);
            bool invert = PlayerPrefs.GetInt(InvertKey, 0) == 1;
            cameraState.invertY = invert;
            if (invertYToggle != null) invertYToggle.isOn = invert;
        }

        /// <summary>The invert switch: pushing the mouse or stick up looks down.</summary>
        public void InvertY(bool on)
        {
            if (cameraState == null) cameraState = CameraStateList.ForWorld(CameraStateList.PlayerStates);
            cameraState.invertY = on;
            PlayerPrefs.SetInt(InvertKey, on ? 1 : 0);
            PlayerPrefs.Save();
        }

        /// <summary>The stored sensitivity and invert switch hold from the game's start, before the slider is first shown.</summary>
        public static void ApplyStored()
        {
            var states = CameraStateList.ForWorld(CameraStateList.PlayerStates);
            states.invertY = PlayerPrefs.GetInt(InvertKey, 0) == 1;
            if (PlayerPrefs.GetInt(OpenedKey, 0) != 1) return;
            float v = PlayerPrefs.GetFloat(ValueKey, 4f);
            var list = states.tpCameraStates;
            list[0].xMouseSensitivity = v; list[0].yMouseSensitivity = v;
            list[3].xMouseSensitivity = v - 1f; list[3].yMouseSensitivity = v - 1f;
        }

        public void CameraSensivityControl(float cameraSensivityControl)
        {
            float v = sensivitySlider.value;
            var states = cameraState.tpCameraStates;
            states[0].xMouseSensitivity = v; states[0].yMouseSensitivity = v;
            states[3].xMouseSensitivity = v - 1f; states[3].yMouseSensitivity = v - 1f;
            ShowValue(v);
            PlayerPrefs.SetFloat(ValueKey, v);
            PlayerPrefs.Save();
        }

        private void ShowValue(float v)
        {
            if (currentSensivityText != null) currentSensivityText.text = v.ToString(CultureInfo.InvariantCulture);
        }
    }
}
