/*
 * Dresses a character from the profile: skin, weapon and hat, plus the weapon icons when they are
 * set. Awake and Start look for the game manager and subscribe to its CharacterViewReset event,
 * and Start also schedules the first SetCurrentSkin. From then on the event runs SetCurrentSkin
 * again, which reads the IDs from the profile and passes them on. ShowSkin, ShowRevolver and
 * ShowHat take an ID directly and leave the profile as it is. IDs are used as plain indexes, so
 * the order of the lists and of the child objects must match them.
 */
using System.Collections.Generic;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Player
{
    /// <summary>Applies the profile's equipment to a character (menu preview or city player); shows the phone and the death panel.</summary>
    public sealed class PlayerManager : MonoBehaviour
    {
        [System.NonSerialized] public GameManager gameManager;
        public GetWeapon getWeapon;
        public List<SkinList> playerSkins = new List<SkinList>();
        /// <summary>Hat objects in hat ID order; the worn one is shown.</summary>
        public List<GameObject> hats = new List<GameObject>();
        public Image revolverIcon;
        public Image knifeIcon;
        public Image rifleIcon;
        public GameObject phone;
        public AudioClip messageClip;

        /// <summary>
        /// Stays -1 until ShowSkin has switched the objects; an index outside playerSkins throws
        /// before this is updated.
        /// </summary>
        [DumpRead] public int shownSkin { get; private set; } = -1;

        /// <summary>
        /// The manager that holds our handler. It is kept apart from the public gameManager, which
        /// can be reassigned, so the handler is removed from the manager it was added to.
        /// </summary>
        private GameManager listeningTo;

        protected override void Awake()
        {
            gameManager = GameManager.Find();
            Listen();
        }

        protected override void Start()
        {
            // woken before the game manager of its scene, it finds it now
            if (gameManager == null) gameManager = GameManager.Find();
            Listen();
            // Until this runs the authored look is visible, unless CharacterViewReset fires
            // earlier.
            Invoke(nameof(SetCurrentSkin), 0.2f);
        }

        private void Listen()
        {
            // Makes repeated calls harmless: Awake and Start both call this, and a second
            // subscription would apply the look twice for each event.
            if (gameManager == null || gameManager == listeningTo) return;
            if (listeningTo != null) listeningTo.CharacterViewReset -= SetCurrentSkin;
            listeningTo = gameManager;
            listeningTo.CharacterViewReset += SetCurrentSkin;
        }

        protected override void OnDestroy()
        {
            // The event would otherwise keep a reference to this component and call it after its
            // destruction.
            if (listeningTo != null) listeningTo.CharacterViewReset -= SetCurrentSkin;
        }

        private PlayerAttributes Profile
        {
            get
            {
                if (gameManager == null) gameManager = GameManager.Find();
                return gameManager != null ? gameManager.playerAttributes : null;
            }
        }

        public void SetCurrentSkin()
        {
            var p = Profile;
            // a scene opened on its own (the city from the command line) has no profile: the authored look stays
            if (p == null) return;
            ShowSkin(p.currentSkinID);
            if (getWeapon != null) getWeapon.SetCurrentPistol();
            ShowHatObject(p.currentHatID);
            // The three icons go together: knife and rifle are refreshed only where a revolver
            // icon is set.
            if (revolverIcon != null)
            {
                revolverIcon.sprite = gameManager.pistols[p.currentPistolID].itemIcon;
                if (knifeIcon != null) knifeIcon.sprite = gameManager.knives[p.currentKnifeID].itemIcon;
                if (rifleIcon != null) rifleIcon.sprite = gameManager.rifles[p.currentRifleID].itemIcon;
            }
        }

        public void ShowSkin(int skinID)
        {
            // Everything is hidden before the chosen skin is shown, so an object listed in two
            // skins ends up visible when either is chosen.
            foreach (var s in playerSkins)
                foreach (var o in s.skinObjects) if (o != null) o.gameObject.SetActive(false);
            foreach (var o in playerSkins[skinID].skinObjects) if (o != null) o.gameObject.SetActive(true);
            shownSkin = skinID;
        }

        public void ShowRevolver(int pistolID)
        {
            var holder = getWeapon.transform.GetChild(0);
            // The models are children of the first child, and pistolID is the sibling index: 2
            // shows the third child.
            for (int i = 0; i < holder.childCount; i++) holder.GetChild(i).gameObject.SetActive(false);
            holder.GetChild(pistolID).gameObject.SetActive(true);
        }

        public void ShowKnife(int knifeID) { }

        /// <summary>Previews a hat on the model (hats are worn visibly in this game).</summary>
        public void ShowHat(int hatID) => ShowHatObject(hatID);

        private void ShowHatObject(int hatID)
        {
            if (hats.Count == 0) return;
            // An ID outside the list leaves the head bare: with three hats, -1 or 3 hides them
            // all.
            for (int i = 0; i < hats.Count; i++) if (hats[i] != null) hats[i].SetActive(i == hatID);
        }

        public void ShowPhone(AudioClip clip)
        {
            if (phone == null) return;
            var source = phone.GetComponent<AudioSource>();
            if (source != null) { source.clip = clip; source.Play(); }
            phone.SetActive(true);
        }

        public void ClosePhone() { if (phone != null) phone.SetActive(false); }

        public void Dead()
        {
            if (gameManager == null) gameManager = GameManager.Find();
            gameManager.deadPanel.SetActive(true);
        }
    }
}
