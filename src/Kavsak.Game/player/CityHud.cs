/*
 * Draws the player's state on screen by reading it fresh each frame rather than by being told of
 * changes. Start looks up the game manager and the player's components once, and LateUpdate then
 * copies money, weapon, rounds and wanted state into the widgets, writing only what differs. The
 * controls hint is a small state machine on top: it hides in a vehicle, changes its text with the
 * input device, and ends when both a punch and a held gun have been seen. That end is stored in
 * PlayerPrefs, so later runs start with the hint off.
 */
using System.Globalization;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Devices;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Player
{
    /// <summary>
    /// The city's heads-up display beside the kit's health bar and crosshair: the money of the profile, the
    /// weapon in hand with its rounds, and a first-play hint of the controls that goes for good once the
    /// player has punched and drawn the pistol. The wanted stars and the vehicle HUD have their places here.
    /// </summary>
    public sealed class CityHud : MonoBehaviour
    {
        /// <summary>
        /// PlayerPrefs key holding 1 once the hint is finished; a missing key reads as 0 and shows
        /// the hint.
        /// </summary>
        public const string HintKey = "ControlsHintDone";

        public Text moneyText;
        public Text weaponText;
        public Text ammoText;
        public Kavsak.Kits.Maps.Minimap minimap;
        public GameObject hint;
        public Text hintText;
        /// <summary>Where the wanted stars and the vehicle gauges go once the police and the vehicles come.</summary>
        public RectTransform wantedArea;
        public RectTransform vehicleArea;

        private ShooterManager shooter;
        private MeleeManager melee;
        private GameManager gameManager;
        private IVehicleUser vehicleUser;
        /// <summary>
        /// The first two latch to true and are not saved, so both actions must happen within the
        /// life of this component. padHint remembers which device the hint text was last written
        /// for.
        /// </summary>
        private bool punched, drew, padHint, hintDone;

        [DumpRead] public bool hintShown => hint != null && hint.activeSelf;

        protected override void Start()
        {
            gameManager = GameManager.Find();
            var player = KitBridge.FindPlayer();
            shooter = player != null ? player.GetComponent<ShooterManager>() : null;
            melee = player != null ? player.GetComponent<MeleeManager>() : null;
            // Without a MeleeManager nothing sets punched, and the hint then stays unfinished.
            if (melee != null) melee.onAttack.AddListener(() => punched = true);
            // A target already set on the minimap wins over the player found here.
            if (minimap != null && minimap.target == null && player != null) minimap.SetTarget(player.transform);
            vehicleUser = player != null ? player.GetComponent<IVehicleUser>() : null;
            law = player != null ? player.GetComponent<ILawState>() : null;
            hintDone = PlayerPrefs.GetInt(HintKey, 0) == 1;
            if (hint != null) hint.SetActive(!hintDone);
            ShowHintText();
        }

        protected override void LateUpdate()
        {
            if (moneyText != null)
            {
                int money = gameManager != null && gameManager.playerAttributes != null ? gameManager.playerAttributes.money : 0;
                // The invariant culture fixes the group separator whatever the system language:
                // 1234567 shows as 1,234,567.
                var shown = money.ToString("N0", CultureInfo.InvariantCulture);
                if (moneyText.text != shown) moneyText.text = shown;
            }
            var gun = shooter != null ? shooter.rWeapon : null;
            // Holding a gun once is enough; putting it away later does not undo this.
            if (gun != null) drew = true;
            Set(weaponText, gun != null ? GameLanguage.Pick("TABANCA", "PISTOL") : GameLanguage.Pick("YUMRUK", "FISTS"));
            // The order of the tests matters: a gun without a clip shows the endless sign even
            // while reloading, and otherwise reloading hides the count. Seven rounds in a clip of
            // twelve read "7 / 12".
            string rounds = gun == null ? "" : gun.clipSize <= 0 ? "∞"
                : gun.isReloading ? GameLanguage.Pick("dolduruluyor…", "reloading…")
                : gun.ammoInClip + " / " + gun.clipSize;
            Set(ammoText, rounds);
            // Must stay above the return below, or the stars would stop following the law once the
            // hint is done.
            ShowWanted(law != null && law.playerIsWanted);
            if (hint == null || hintDone) return;
            // the on-foot controls mean nothing at the wheel: the hint waits until the player is out again
            bool inVehicle = vehicleUser is Component user && user && vehicleUser.InVehicle; // a destroyed one drives nothing
            // Equal values mean the hint is in the wrong state, either shown in a vehicle or
            // hidden on foot, so SetActive runs only on a change.
            if (hint.activeSelf == inVehicle) hint.SetActive(!inVehicle);
            // A punch and a draw already latched are kept; the hint then finishes on the first
            // frame on foot.
            if (inVehicle) return;
            if (padHint != World.Current.Input.gamepadActive) ShowHintText();
            if (punched && drew)
            {
                hintDone = true;
                hint.SetActive(false);
                PlayerPrefs.SetInt(HintKey, 1);
                PlayerPrefs.Save();
            }
        }

        private ILawState law;
        private GameObject wantedStars;

        [DumpRead] public bool wantedShown => wantedStars != null && wantedStars.activeSelf;

        // the stars in the wanted place under the map, lit while the player is wanted
        private void ShowWanted(bool wanted)
        {
            // The stars are built on the first wanted frame and afterwards only switched on and
            // off.
            if (wantedArea == null || (wantedStars == null && !wanted)) return;
            if (wantedStars == null)
            {
                wantedStars = RectTransform.NewObject("Stars", wantedArea);
                var row = (RectTransform)wantedStars.transform;
                row.anchorMin = Vector2.zero; row.anchorMax = Vector2.one; row.sizeDelta = Vector2.zero;
                for (int i = 0; i < 3; i++)
                {
                    var star = (RectTransform)RectTransform.NewObject("Star " + i, row).transform;
                    star.anchorMin = star.anchorMax = new Vector2(1f, 0.5f);
                    star.pivot = new Vector2(1f, 0.5f);
                    star.sizeDelta = new Vector2(30f, 30f);
                    // Stars run leftwards from the right edge at 0, -34 and -68; at 30 wide they
                    // leave gaps of 4.
                    star.anchoredPosition = new Vector2(-i * 34f, 0f);
                    var img = star.gameObject.AddComponent<Image>();
                    img.sprite = UiSprites.Get("star");
                    img.raycastTarget = false;
                }
            }
            if (wantedStars.activeSelf != wanted) wantedStars.SetActive(wanted);
        }

        private void ShowHintText()
        {
            // Recorded before the null check, so a missing text does not make LateUpdate call this
            // every frame.
            padHint = World.Current.Input.gamepadActive;
            if (hintText == null) return;
            hintText.text = padHint
                ? GameLanguage.Pick("RB: yumruk / ateş\nD-pad yukarı: tabanca · aşağı: kaldır\nLB: nişan · D-pad sağ: şarjör\nA: zıpla · Start: duraklat",
                                    "RB: punch / fire\nD-pad up: pistol · down: put away\nLB: aim · D-pad right: reload\nA: jump · Start: pause")
                : GameLanguage.Pick("Sol tık: yumruk (tabancayla ateş)\n1: tabancayı çek · 0: kaldır\nSağ tık: nişan · R: şarjör\nShift: koş · Boşluk: zıpla · Esc: duraklat",
                                    "Left click: punch (fire with the pistol)\n1: draw the pistol · 0: put it away\nRight click: aim · R: reload\nShift: run · Space: jump · Esc: pause");
        }

        private static void Set(Text t, string s)
        {
            if (t != null && t.text != s) t.text = s;
        }
    }
}
