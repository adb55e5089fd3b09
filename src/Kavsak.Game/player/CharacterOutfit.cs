/*
 * Dress runs once from Awake and builds everything up front, so changing outfit later is a matter
 * of switching objects on and off. It makes sure there is a skeleton, maps its bones by name and
 * removes the figure's own meshes. DressSkin then builds each skin on a throwaway figure and moves
 * the meshes to the bones of the same name. Pistols go under the right hand and hats under the
 * head, and the finished lists are given to the PlayerManager if the object has one.
 */
using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Rendering;

namespace Kavsak.Game.Player
{
    /// <summary>
    /// Dresses a humanoid figure with every skin, pistol and hat of the catalogues and hands them to the
    /// character's <see cref="PlayerManager"/> and <see cref="GetWeapon"/>, which then show the equipped ones.
    /// All skins share one skeleton (same height and build), so the animator poses whichever is shown.
    /// Put it before the PlayerManager on the object; it builds the bones itself when the object has none.
    /// </summary>
    public sealed class CharacterOutfit : MonoBehaviour
    {
        /// <summary>Skins dressed, from preset 0; the catalogue has one entry per preset.</summary>
        public int skinCount = OutfitModels.SkinCount;
        public int pistolCount = OutfitModels.PistolCount;
        public int hatCount = OutfitModels.HatCount;
        /// <summary>When 0 or more, only that skin is dressed (a preview model such as the fortune wheel's).</summary>
        public int onlySkin = -1;

        [DumpRead] public bool dressed { get; private set; }

        protected override void Awake() => Dress();

        public void Dress()
        {
            if (dressed) return;
            // Set before the work starts, so a further call does not add a second set of skins,
            // pistols and hats.
            dressed = true;
            var root = transform;
            // An object that already has a bone named Hips keeps its skeleton; otherwise one is
            // built with the look of skin 0.
            if (root.FindDeep("Hips") == null) HumanoidFigure.Build(root, OutfitModels.SkinLook(0));
            if (GetComponent<HumanoidFigure>() == null) gameObject.AddComponent<HumanoidFigure>().look = OutfitModels.SkinLook(0);
            var bones = new Dictionary<string, Transform>();
            CollectBones(root.FindDeep("Hips"), bones);
            // Done before dressing, or the figure's own body would show together with whichever
            // skin is on.
            StripBodyParts(bones);

            var manager = GetComponent<PlayerManager>();
            var skins = new List<SkinList>();
            for (int i = 0; i < skinCount; i++)
            {
                // With onlySkin at 3, skins 0 to 2 are passed over and the list ends up with one
                // entry, so skin 3 sits at position 0 in it. An onlySkin at or above skinCount
                // dresses nothing.
                if (onlySkin >= 0 && i != onlySkin) continue;
                var parts = DressSkin(i, bones);
                // One skin starts visible: skin 0 normally, or the single one chosen by onlySkin.
                foreach (var p in parts) p.gameObject.SetActive(i == 0 || i == onlySkin);
                skins.Add(new SkinList { skinObjects = parts.ToArray() });
            }

            GetWeapon getWeapon = null;
            // With a pistolCount of 0 no weapon object is made, and the manager is given a null
            // getWeapon.
            if (pistolCount > 0)
            {
                var weapon = new GameObject("Weapon");
                weapon.layer = gameObject.layer;
                weapon.transform.SetParent(root.FindDeep("RightHandAttach"), false);
                var holder = new GameObject("Holder").transform;
                holder.SetParent(weapon.transform, false);
                getWeapon = weapon.AddComponent<GetWeapon>();
                for (int i = 0; i < pistolCount; i++)
                {
                    var pistol = OutfitModels.Pistol(i, holder);
                    // The first pistol is left visible, as is the first hat below, so the figure
                    // looks complete even without a manager to choose.
                    pistol.SetActive(i == 0);
                    getWeapon.pistols.Add(pistol);
                }
            }

            var head = root.FindDeep("HeadAttach");
            var hatRoot = new GameObject("Hats").transform;
            hatRoot.SetParent(head, false);
            var hats = new List<GameObject>();
            for (int i = 0; i < hatCount; i++)
            {
                var hat = OutfitModels.Hat(i, hatRoot);
                hat.SetActive(i == 0);
                hats.Add(hat);
            }

            if (manager != null)
            {
                manager.playerSkins = skins;
                manager.getWeapon = getWeapon;
                manager.hats = hats;
            }
            // The hierarchy under the animator has changed and its bones may be new, so it has to
            // bind to them again.
            GetComponent<Animator>()?.Rebind();
        }

        // the figure's own parts are named "<bone> <mesh>" right under their bone
        private static void StripBodyParts(Dictionary<string, Transform> bones)
        {
            // Collected first and destroyed afterwards, because destroying a child at once would
            // change the list being walked.
            var doomed = new List<GameObject>();
            foreach (var bone in bones.Values)
                foreach (Transform c in bone)
                    if (c.GetComponent<MeshRenderer>() != null && c.name.StartsWith(bone.name + " ", System.StringComparison.Ordinal)) doomed.Add(c.gameObject);
            foreach (var d in doomed) EngineObject.DestroyImmediate(d);
        }

        private List<Transform> DressSkin(int index, Dictionary<string, Transform> bones)
        {
            var parts = new List<Transform>();
            var scratch = new GameObject("Skin " + index);
            HumanoidFigure.Build(scratch.transform, OutfitModels.SkinLook(index));
            var built = new List<Transform>();
            // The meshes are listed before any is moved, since the loop below takes them out of
            // the hierarchy that is searched here.
            CollectParts(scratch.transform, built);
            foreach (var part in built)
            {
                // The parent's name on the throwaway figure selects the real bone; a part without
                // a matching bone stays behind and is destroyed with the scratch object.
                if (!bones.TryGetValue(part.parent.name, out var bone)) continue;
                // Keeps the local position, rotation and scale, so the part sits on the real bone
                // as it did on the throwaway one.
                part.SetParent(bone, false);
                part.gameObject.layer = gameObject.layer;
                // Replaces the text up to the first space: on skin 2, "Head Hair" becomes "Skin 2
                // Hair". A name without a space is kept whole after the prefix.
                part.name = "Skin " + index + " " + part.name.Substring(part.name.IndexOf(' ') + 1);
                parts.Add(part);
            }
            EngineObject.DestroyImmediate(scratch);
            foreach (var extra in OutfitModels.SkinExtras(index))
            {
                if (!bones.TryGetValue(extra.bone, out var bone)) continue;
                parts.Add(OutfitModels.Piece(bone, "Skin " + index + " " + extra.name, extra.mesh, extra.color, extra.position, extra.size, extra.rotation));
            }
            return parts;
        }

        private static void CollectParts(Transform t, List<Transform> into)
        {
            foreach (Transform c in t)
            {
                // The search stops at a mesh, so meshes nested below it are not listed separately
                // and move along with it.
                if (c.GetComponent<MeshRenderer>() != null) into.Add(c);
                else CollectParts(c, into);
            }
        }

        private static void CollectBones(Transform t, Dictionary<string, Transform> into)
        {
            // A figure without Hips leaves the map empty, and then no skin part finds a bone.
            if (t == null) return;
            // Objects with a mesh are not bones and stay out of the map, though their children are
            // still searched. If two bones share a name, the one visited later replaces the
            // earlier.
            if (t.GetComponent<MeshRenderer>() == null) into[t.name] = t;
            foreach (Transform c in t) CollectBones(c, into);
        }

    }
}
