/*
 * Builds a person out of primitive meshes hung on a tree of named bones, coloured and sized by a
 * look. Create builds the tree first and then adds the component, whose Awake sees the hips and
 * leaves them alone; a component added to a bare object builds its own tree there. Rebuild
 * destroys the hips and everything under them, then runs the same Build again. Build gets its
 * bones and attach points from Node and its visible pieces from Part. No bone references are kept:
 * names tie the parts together, so a renamed bone is lost to the lookups.
 */
using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using B = Kavsak.Engine.Animation.HumanBodyBones;

namespace Kavsak.Engine.Animation
{
    /// <summary>How one person looks: colours, size and hair.</summary>
    [Serializable]
    public sealed class HumanoidLook
    {
        public Color skinColor = new Color(0.87f, 0.68f, 0.55f);
        public Color shirtColor = new Color(0.2f, 0.35f, 0.7f);
        public Color trousersColor = new Color(0.18f, 0.2f, 0.28f);
        public Color shoesColor = new Color(0.1f, 0.08f, 0.07f);
        public Color hairColor = new Color(0.2f, 0.13f, 0.08f);
        /// <summary>Standing height in metres.</summary>
        public float height = 1.8f;
        /// <summary>Width of the body against an average build (1).</summary>
        public float bulk = 1f;
        /// <summary>0 none, 1 short, 2 long.</summary>
        public int hairStyle = 1;
        public bool longSleeves;

        /// <summary>
        /// Random indexes both palettes with Range(0, Length), so entries can be added freely, but
        /// a longer array changes which colour a given seed picks.
        /// </summary>
        private static readonly Color[] skins = { new Color(0.96f, 0.8f, 0.69f), new Color(0.87f, 0.68f, 0.55f), new Color(0.72f, 0.52f, 0.38f), new Color(0.55f, 0.38f, 0.26f), new Color(0.36f, 0.24f, 0.16f) };
        private static readonly Color[] hairs = { new Color(0.08f, 0.06f, 0.05f), new Color(0.25f, 0.15f, 0.08f), new Color(0.55f, 0.38f, 0.2f), new Color(0.85f, 0.72f, 0.45f), new Color(0.6f, 0.6f, 0.6f) };

        /// <summary>A plausible random person from the game's generator, so a seed gives the same crowd.</summary>
        public static HumanoidLook Random(GameRandom r)
        {
            // Each call draws three values. Initialisers run in the order written, so moving a
            // line in the one below, or adding a draw, gives a different person for the same seed.
            Color Cloth() => Color.HSVToRGB(r.Value(), r.Range(0.2f, 0.8f), r.Range(0.25f, 0.9f));
            return new HumanoidLook
            {
                skinColor = skins[r.Range(0, skins.Length)],
                shirtColor = Cloth(),
                trousersColor = Color.HSVToRGB(r.Value(), r.Range(0.1f, 0.5f), r.Range(0.15f, 0.5f)),
                shoesColor = Color.HSVToRGB(r.Value(), r.Range(0f, 0.3f), r.Range(0.05f, 0.35f)),
                hairColor = hairs[r.Range(0, hairs.Length)],
                height = r.Range(1.6f, 1.92f),
                bulk = r.Range(0.88f, 1.18f),
                hairStyle = r.Range(0, 3),
                longSleeves = r.Range(0, 2) == 1,
            };
        }
    }

    /// <summary>
    /// A person made of primitives on a bone hierarchy named after HumanBodyBones, so an Animator poses it.
    /// The object's origin is between the feet, facing +z. Builds itself on Awake unless the bones exist
    /// (a copy of a built figure keeps its parts). Attach weapons to rightHandAttach and hats to headAttach.
    /// </summary>
    public sealed class HumanoidFigure : MonoBehaviour
    {
        /// <summary>
        /// Read only while building: changing a colour or size on a finished figure shows nothing
        /// until Rebuild runs.
        /// </summary>
        public HumanoidLook look = new HumanoidLook();

        /// <summary>
        /// These properties search the tree by name at each access, so keep the result when it is
        /// needed often, but fetch it again after Rebuild, which destroys the old node.
        /// </summary>
        public Transform rightHandAttach => Find("RightHandAttach");
        public Transform leftHandAttach => Find("LeftHandAttach");
        public Transform headAttach => Find("HeadAttach");
        public Transform hips => Find("Hips");

        protected override void Awake()
        {
            // The hips mark a finished figure. Without this test, a copied figure or one from
            // Create would get a second skeleton.
            if (transform.Find("Hips") == null) Build(transform, look ?? new HumanoidLook());
        }

        private Transform Find(string n) => transform.FindDeep(n);


        /// <summary>A new figure object with the given look (a random one from the game's generator when null).</summary>
        public static GameObject Create(string name, HumanoidLook look = null, AnimatorController controller = null)
        {
            var go = new GameObject(name);
            // A null look takes its draws from the world's shared generator, which shifts what
            // later users of that generator receive.
            look ??= HumanoidLook.Random(World.Current.Random);
            // Must come before AddComponent: the component's look is assigned only after Awake,
            // which would otherwise build the default look.
            Build(go.transform, look);
            go.AddComponent<HumanoidFigure>().look = look; // Awake finds the bones and keeps them
            if (controller != null) go.AddComponent<Animator>().runtimeAnimatorController = controller;
            return go;
        }

        /// <summary>Throws away the parts and builds them again from <see cref="look"/>.</summary>
        public void Rebuild()
        {
            var old = transform.Find("Hips");
            // Removed at once, so that no old bone with the same name is left for Build's result,
            // the name lookups or Rebind to run into. Objects attached to a hand or the head go
            // with it.
            if (old != null) EngineObject.DestroyImmediate(old.gameObject);
            Build(transform, look ?? new HumanoidLook());
            // The Animator has to find the new bones, since those it was bound to are gone. A
            // figure made without a controller may have none.
            GetComponent<Animator>()?.Rebind();
        }

        /// <summary>Builds the bones and parts under <paramref name="root"/>; returns the hips.</summary>
        public static Transform Build(Transform root, HumanoidLook look)
        {
            // The offsets below are written for a 1.8 m person, so s is 1 at that height and 0.5
            // at 0.9 m. The clamp keeps zero or negative heights from collapsing or flipping the
            // body.
            float s = Mathf.Clamp(look.height, 0.5f, 2.5f) / 1.8f;
            // Already contains s, so do not multiply by both: height 0.9 with bulk 1.2 gives w =
            // 0.6.
            float w = Mathf.Clamp(look.bulk, 0.5f, 2f) * s;
            var skin = new Material(look.skinColor, "Skin");
            var shirt = new Material(look.shirtColor, "Shirt");
            var trousers = new Material(look.trousersColor, "Trousers");
            var shoes = new Material(look.shoesColor, "Shoes");
            var hair = new Material(look.hairColor, "Hair");
            var eyes = new Material(new Color(0.05f, 0.05f, 0.06f), "Eyes");

            // The enum's text becomes the object's name. Bulk spreads bones sideways only; y and z
            // follow height, so a heavy person is no taller.
            Transform Bone(B bone, Transform parent, float x, float y, float z) => Node(bone.ToString(), parent, new Vector3(x * w, y * s, z * s));

            // Hip height matches the leg chain: 0.95 - 0.05 - 0.43 - 0.39 puts the foot bone at
            // 0.08, and the shoe, centred 0.045 lower and 0.07 tall, ends at 0. Change a leg
            // length and this must change too, or the feet float or sink.
            var hips = Bone(B.Hips, root, 0f, 0.95f, 0f);
            Part(hips, "cube", trousers, new Vector3(0f, -0.02f, 0f) * s, new Vector3(0.34f * w, 0.18f * s, 0.2f * w));
            var spine = Bone(B.Spine, hips, 0f, 0.08f, 0f);
            Part(spine, "cube", shirt, new Vector3(0f, 0.1f, 0f) * s, new Vector3(0.31f * w, 0.22f * s, 0.19f * w));
            var chest = Bone(B.Chest, spine, 0f, 0.2f, 0f);
            Part(chest, "cube", shirt, new Vector3(0f, 0.11f, 0f) * s, new Vector3(0.38f * w, 0.25f * s, 0.21f * w));
            var neck = Bone(B.Neck, chest, 0f, 0.24f, 0f);
            Part(neck, "cylinder", skin, new Vector3(0f, 0.04f, 0f) * s, new Vector3(0.09f * w, 0.05f * s, 0.09f * w));
            var head = Bone(B.Head, neck, 0f, 0.09f, 0f);
            // The head and its features scale by s on all axes, so bulk does not distort the face.
            Part(head, "sphere", skin, new Vector3(0f, 0.11f, 0.01f) * s, new Vector3(0.2f, 0.24f, 0.22f) * s);
            Part(head, "cube", skin, new Vector3(0f, 0.09f, 0.115f) * s, new Vector3(0.03f, 0.05f, 0.04f) * s); // nose
            Part(head, "sphere", eyes, new Vector3(-0.045f, 0.13f, 0.1f) * s, Vector3.one * 0.03f * s);
            Part(head, "sphere", eyes, new Vector3(0.045f, 0.13f, 0.1f) * s, Vector3.one * 0.03f * s);
            // Hair styles add up: 2 gets this cap and the block behind the head. The cap is
            // slightly wider than the skull and sits higher and further back, which leaves the
            // face uncovered.
            if (look.hairStyle >= 1) Part(head, "sphere", hair, new Vector3(0f, 0.17f, -0.01f) * s, new Vector3(0.215f, 0.15f, 0.235f) * s);
            if (look.hairStyle >= 2) Part(head, "cube", hair, new Vector3(0f, 0.06f, -0.09f) * s, new Vector3(0.2f, 0.22f, 0.06f) * s);
            // The crown of the skull: its centre at 0.11 plus half of its 0.24 height.
            Node("HeadAttach", head, new Vector3(0f, 0.23f, 0f) * s);

            foreach (var left in new[] { true, false })
            {
                // The figure faces +z, so its left is -x. Only sideways offsets take the sign; the
                // rest of the limb is the same on both sides.
                float side = left ? -1f : 1f;
                var shoulder = Bone(left ? B.LeftShoulder : B.RightShoulder, chest, 0.07f * side, 0.2f, 0f);
                // The shoulder has no mesh of its own; it is a pivot that carries the whole arm,
                // which starts 0.07 + 0.13 = 0.2 from the middle at average build.
                var upper = Bone(left ? B.LeftUpperArm : B.RightUpperArm, shoulder, 0.13f * side, 0f, 0f);
                Part(upper, "capsule", shirt, new Vector3(0f, -0.14f, 0f) * s, new Vector3(0.095f * w, 0.15f * s, 0.095f * w));
                var lower = Bone(left ? B.LeftLowerArm : B.RightLowerArm, upper, 0f, -0.29f, 0f);
                Part(lower, "capsule", look.longSleeves ? shirt : skin, new Vector3(0f, -0.125f, 0f) * s, new Vector3(0.075f * w, 0.135f * s, 0.075f * w));
                var hand = Bone(left ? B.LeftHand : B.RightHand, lower, 0f, -0.26f, 0f);
                Part(hand, "cube", skin, new Vector3(0f, -0.07f, 0f) * s, new Vector3(0.05f * w, 0.15f * s, 0.085f * w));
                // weapons sit in the grip, pointing forward
                Node(left ? "LeftHandAttach" : "RightHandAttach", hand, new Vector3(0f, -0.09f, 0.02f) * s, Quaternion.Euler(90f, 0f, 0f));

                var thigh = Bone(left ? B.LeftUpperLeg : B.RightUpperLeg, hips, 0.095f * side, -0.05f, 0f);
                Part(thigh, "capsule", trousers, new Vector3(0f, -0.215f, 0f) * s, new Vector3(0.15f * w, 0.235f * s, 0.15f * w));
                var shin = Bone(left ? B.LeftLowerLeg : B.RightLowerLeg, thigh, 0f, -0.43f, 0f);
                Part(shin, "capsule", trousers, new Vector3(0f, -0.2f, 0f) * s, new Vector3(0.12f * w, 0.22f * s, 0.12f * w));
                var foot = Bone(left ? B.LeftFoot : B.RightFoot, shin, 0f, -0.39f, 0f);
                // Shoe length follows s and not w, so bulk widens the foot without lengthening it.
                Part(foot, "cube", shoes, new Vector3(0f, -0.045f, 0.05f) * s, new Vector3(0.105f * w, 0.07f * s, 0.26f * s));
            }
            return hips;
        }

        private static Transform Node(string name, Transform parent, Vector3 localPos, Quaternion? localRot = null)
        {
            var go = new GameObject(name);
            // The layer is taken from the parent at this moment, so set it on the root before
            // building; a later change there does not reach the parts through this code.
            go.layer = parent.gameObject.layer;
            // False keeps local values as they are, so a root that is already moved or turned does
            // not skew the new node.
            go.transform.SetParent(parent, false);
            go.transform.localPosition = localPos;
            if (localRot != null) go.transform.localRotation = localRot.Value;
            return go.transform;
        }

        /// <summary>
        /// Names such as "Head sphere" contain a space and so cannot match a bone lookup. They are
        /// not unique: skull, eyes and hair cap share one.
        /// </summary>
        private static void Part(Transform bone, string mesh, Material m, Vector3 localPos, Vector3 size)
        {
            var t = Node(bone.name + " " + mesh, bone, localPos);
            // The size goes on a leaf object and not on the bone, because a scaled bone would
            // stretch all its child bones.
            t.localScale = size;
            var mr = t.gameObject.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.material = m;
        }
    }
}
