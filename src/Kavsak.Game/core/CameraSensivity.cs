using System.Globalization;
using Kavsak.Engine;
using Kavsak.Kits.Character;

namespace Kavsak.Game
{
    /// <summary>The camera-sensitivity slider: states 0 and 3 of the player camera follow it (3 one lower).</summary>
    public sealed class CameraSensivity : MonoBehaviour
    {
        public const string OpenedKey = "SensitivityOpened";
        public const string ValueKey = "CameraSensitivity";

        public Slider sensivitySlider;
        public CameraStateList cameraState;
        public Text currentSensivityText;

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
