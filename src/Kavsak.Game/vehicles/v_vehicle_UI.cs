using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// The vehicle HUD's parts, set in the scene: every vehicle takes from here the gauges, texts and prompts
    /// it fills while the player uses it.
    /// </summary>
    public sealed class v_vehicle_UI : MonoBehaviour
    {
        public Text playerName;
        public Image playerName_BackImage, player_Icon;
        public Image Health_FillImage, Health_BackImage, Health_Icon;
        public Image Mph_FillImage, Mph_BackImage, Mph_Icon;
        public Text Mph_text;
        public Image Mph_text_BackImage;
        public Image Fuel_FillImage, Fuel_BackImage;
        public Image Fuel_FillImageBIG, Fuel_BackImageBIG, Fuel_Icon;
        public Image Nitro_FillImage, Nitro_BackImage, Nitro_Icon;
        public Image Rotor_FillImage, Rotor_BackImage, Rotor_Icon;
        public Text MessageMinor, MessageMajor;
        public GameObject ExitPaintIcon;
        public Text ExitPaintText;
        public GameObject ApplyPaintIcon;
        public Text ApplyPaintText;
        public Image FadeInOut;
        public GameObject UIColorPicker;
        public GameObject Speedometer_Gauge;
        public Image BoatSteerL, BoatSteerR, BoatGas, BoatReverse;
        public GameObject boatStuff;
    }
}
