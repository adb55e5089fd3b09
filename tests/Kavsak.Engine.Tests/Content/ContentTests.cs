/*
 * Follows scene and prefab documents from their JSON text to live objects, and checks the copying
 * of objects that already live. Each test opens its own HeadlessRun, adds documents through Scene
 * or Prefab, loads them through the host or SceneManager, and then looks the results up by name.
 * Probe is the common test component: its fields take the bound values and its Calls list records
 * the callbacks it received. The copy tests build their objects in code, because they are about
 * which references move to the copy and which stay.
 */
using System.Linq;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Scenes;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Content
{
    public class ContentTests
    {
        /// <summary>
        /// The references come in two forms: "/Target" starts at the scene root, while the plain
        /// "Child" is resolved from Holder to its own child. Crate A places a prefab under a new
        /// name and changes one field of its Probe through "set".
        /// </summary>
        private const string Scene = @"{
  // comments are allowed
  ""name"": ""Test"",
  ""objects"": [
    { ""name"": ""Holder"", ""position"": [1, 2, 3], ""rotation"": [0, 90, 0],
      ""components"": [ { ""type"": ""Probe"", ""number"": 5, ""other"": { ""ref"": ""/Target"" }, ""peer"": { ""ref"": ""Child"", ""component"": ""Probe"" } } ],
      ""children"": [ { ""name"": ""Child"", ""active"": false, ""components"": [ { ""type"": ""Probe"" } ] } ] },
    { ""name"": ""Target"", ""tag"": ""Player"", ""layer"": ""Enemy"" },
    { ""prefab"": ""Crate"", ""name"": ""Crate A"", ""position"": [5, 0, 0], ""set"": { ""Probe"": { ""number"": 9 } } }
  ]
}";

        /// <summary>
        /// The rooted reference names the prefab's own root, Crate. It must still resolve when a
        /// scene gives the placed object another name, as "Crate A" and "Inner" do.
        /// </summary>
        private const string Crate = @"{ ""name"": ""Crate"", ""components"": [ { ""type"": ""Probe"", ""number"": 1, ""other"": { ""ref"": ""/Crate/Lid"" } } ],
  ""children"": [ { ""name"": ""Lid"" } ] }";

        [Fact]
        public void A_scene_binds_fields_references_prefabs_and_overrides()
        {
            using var t = new HeadlessRun(ownContent: true);
            t.Scene("Test", Scene);
            t.Prefab("Crate", Crate);
            // The prefab was added after the scene that uses it. That order does not matter, as
            // long as both are there when the load starts.
            t.Host.LoadScene("Test");
            var holder = GameObject.Find("Holder");
            var probe = holder.GetComponent<Probe>();
            Assert.Equal(5, probe.number);
            Assert.Same(GameObject.Find("Target"), probe.other);
            // The peer entry names a component as well as an object, so the field receives the
            // Probe on Child and not the object itself.
            Assert.Same(holder.transform.Find("Child").GetComponent<Probe>(), probe.peer);
            Assert.Empty(probe.peer.Calls); // inactive child never woke
            Assert.Equal(new Vector3(1f, 2f, 3f), holder.transform.position);
            Assert.Equal(LayerMask.NameToLayer("Enemy"), GameObject.Find("Target").layer);
            var crate = GameObject.Find("Crate A").GetComponent<Probe>();
            // The prefab says 1 and the scene's "set" says 9, so the override has to be applied
            // over the prefab's value.
            Assert.Equal(9, crate.number);
            Assert.Same(crate.transform.Find("Lid").gameObject, crate.other);
            Assert.Equal("Test", SceneManager.GetActiveScene().name);
        }

        [Fact]
        public void A_prefab_placed_under_a_parent_resolves_its_own_rooted_references()
        {
            using var t = new HeadlessRun(ownContent: true);
            t.Prefab("Crate", Crate);
            t.Scene("Nested", @"{ ""name"": ""Nested"", ""objects"": [ { ""name"": ""Shelf"", ""children"": [ { ""prefab"": ""Crate"", ""name"": ""Inner"" } ] } ] }");
            t.Host.LoadScene("Nested");
            // Inner sits below Shelf and no scene root is called Crate. "/Crate/Lid" can therefore
            // only resolve if its root is taken to be the placed prefab.
            var crate = GameObject.Find("Shelf/Inner").GetComponent<Probe>();
            Assert.Same(crate.transform.Find("Lid").gameObject, crate.other);
        }

        [Fact]
        public void Every_problem_of_a_document_is_reported_at_once_with_file_path_and_field()
        {
            using var t = new HeadlessRun(ownContent: true);
            // The faults are spread over two objects and several kinds: an unknown type, an
            // unknown field, a wrong value type, a missing target, an unknown layer and a missing
            // method. A check that stopped at the first one would fail the assertions below.
            t.Scene("Broken", @"{ ""name"": ""Broken"", ""objects"": [
  { ""name"": ""A"", ""components"": [ { ""type"": ""NoSuchType"" }, { ""type"": ""Probe"", ""nope"": 1, ""number"": ""x"", ""other"": { ""ref"": ""/Missing"" } } ] },
  { ""name"": ""B"", ""layer"": ""NoLayer"", ""components"": [ { ""type"": ""Probe"", ""onClick"": [ { ""target"": ""/A"", ""component"": ""Probe"", ""method"": ""Nothing"" } ] } ] }
] }");
            // CheckAll works on the content folder and returns its findings in Items without
            // throwing, whereas loading the same scene throws.
            var problems = ContentChecker.CheckAll(t.ContentDir);
            var all = string.Join("\n", problems.Items);
            Assert.Contains("Broken.json: A: components: unknown component type 'NoSuchType'", all);
            Assert.Contains("Broken.json: A: Probe.nope: unknown field", all);
            Assert.Contains("Broken.json: A: Probe.number: must be a whole number", all);
            Assert.Contains("Broken.json: A: Probe.other: no object at '/Missing'", all);
            Assert.Contains("Broken.json: B: layer: unknown layer", all);
            Assert.Contains("Probe.Nothing", all);
            // Six is one for each message looked for above; the checker is free to report more.
            Assert.True(problems.Items.Count >= 6);
            Assert.Throws<ContentException>(() => t.Host.LoadScene("Broken"));
        }

        [Fact]
        public void Instantiate_copies_the_tree_and_remaps_inner_references()
        {
            using var t = new HeadlessRun(ownContent: true);
            var outside = new GameObject("outside");
            var root = new GameObject("root");
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            var a = root.AddComponent<Probe>();
            var b = child.AddComponent<Probe>();
            a.number = 3; a.peer = b; a.other = outside;
            b.other = root;
            // Instantiate is given a component but copies the whole object with its children, and
            // returns the copy's counterpart of that component.
            var copy = EngineObject.Instantiate(a);
            Assert.NotSame(a, copy);
            Assert.Equal("root(Clone)", copy.name);
            Assert.Equal(3, copy.number);
            // The reference from a to b lies inside the copied tree, so it must lead to the new
            // child's Probe and not back to b.
            Assert.Same(copy.transform.GetChild(0).GetComponent<Probe>(), copy.peer);
            Assert.Same(outside, copy.other); // outside the copied tree: kept
            Assert.Same(copy.gameObject, copy.peer.other);
            // The original had already woken before it was copied. One Awake and one OnEnable here
            // show that the copy wakes once and does not inherit the original's record.
            Assert.Equal(new[] { "Awake", "OnEnable" }, copy.Calls);
        }

        [Fact]
        public void A_component_copy_takes_the_template_fields_before_it_wakes_and_keeps_out_of_the_template()
        {
            using var t = new HeadlessRun(ownContent: true);
            var template = new GameObject("Template");
            var gun = new GameObject("Gun");
            gun.transform.SetParent(template.transform);
            var outside = new GameObject("Outside");
            // The template is switched off before it gets any Probe, so neither of them wakes. The
            // last assertion depends on this order.
            template.SetActive(false);
            var source = template.AddComponent<Probe>();
            source.number = 7; source.other = gun; source.peer = null;
            // This second Probe gives peer a target inside the template for which the citizen,
            // with just one copied Probe, has no counterpart.
            var helper = template.AddComponent<Probe>();
            source.peer = helper;

            var citizen = new GameObject("Citizen");
            var ownGun = new GameObject("Gun");
            ownGun.transform.SetParent(citizen.transform);
            // AddComponentCopy adds a single component to an existing object. References into the
            // template are looked up again by their place under the receiving object, so "Gun"
            // must already hang there.
            var copy = (Probe)citizen.AddComponentCopy(source);
            Assert.Equal(7, copy.number);
            Assert.Same(ownGun, copy.other);          // the same place under the citizen
            Assert.Null(copy.peer);                    // the citizen has no such part yet: not the template's
            Assert.Equal(new[] { "Awake", "OnEnable" }, copy.Calls);

            // The same source is copied again with a reference that leaves the template, to set
            // the kept case against the remapped one.
            source.other = outside;
            var second = (Probe)citizen.AddComponentCopy(source);
            Assert.Same(outside, second.other);        // outside the template: kept
            Assert.Empty(source.Calls);                // the template stays asleep
        }

        [Fact]
        public void Scene_events_run_persistent_calls_in_order_then_listeners()
        {
            using var t = new HeadlessRun(ownContent: true);
            // The three calls cover the argument forms: a number, no argument, and a boolean. The
            // last one names no component, so SetActive is called on the Door object itself.
            t.Scene("Events", @"{ ""name"": ""Events"", ""objects"": [
  { ""name"": ""Target"", ""components"": [ { ""type"": ""Probe"" } ] },
  { ""name"": ""Door"", ""active"": true },
  { ""name"": ""Btn"", ""components"": [ { ""type"": ""Probe"", ""onClick"": [
      { ""target"": ""/Target"", ""component"": ""Probe"", ""method"": ""Add"", ""arg"": 2 },
      { ""target"": ""/Target"", ""component"": ""Probe"", ""method"": ""Bump"" },
      { ""target"": ""/Door"", ""method"": ""SetActive"", ""arg"": false } ] } ] }
] }");
            t.Host.LoadScene("Events");
            var button = GameObject.Find("Btn").GetComponent<Probe>();
            var probe = GameObject.Find("Target").GetComponent<Probe>();
            // Starting at -1 tells a listener that never ran from one that ran too early and read
            // 0.
            int seen = -1;
            button.onClick.AddListener(() => seen = probe.number);
            Assert.Equal(3, button.onClick.GetPersistentEventCount());
            button.onClick.Invoke();
            // Add takes the number from 0 to 2 and Bump takes it to 3. The listener also sees 3,
            // so it ran after both.
            Assert.Equal(3, probe.number);
            Assert.Equal(3, seen);
            // Find sees active objects only, so null here means that the third call switched Door
            // off.
            Assert.Null(GameObject.Find("Door"));
        }

        [Fact]
        public void Background_load_reports_progress_up_to_point_nine_then_activates()
        {
            using var t = new HeadlessRun(ownContent: true);
            // The names run from O0 to O199, so finding O199 later shows that the list was built
            // to its end.
            var objects = string.Join(",", Enumerable.Range(0, 200).Select(i => "{ \"name\": \"O" + i + "\" }"));
            t.Scene("Big", "{ \"name\": \"Big\", \"objects\": [" + objects + "] }");
            var survivor = new GameObject("Keeper");
            EngineObject.DontDestroyOnLoad(survivor);
            // Doomed is an ordinary object of the old scene. Set beside Keeper, it shows what the
            // scene change removes and when.
            var doomed = new GameObject("Doomed").AddComponent<Probe>();
            var op = SceneManager.LoadSceneAsync("Big");
            // While this is false the load may do its work but not switch scenes, so progress has
            // to stop at 0.9 and isDone has to stay false.
            op.allowSceneActivation = false;
            float last = 0f;
            // Progress may stand still between frames but must not fall or pass 0.9. The twenty
            // frames must also be enough to reach 0.9, which the next assertion expects.
            for (int i = 0; i < 20; i++) { t.Host.Step(); Assert.True(op.progress >= last && op.progress <= 0.9f); last = op.progress; }
            Assert.Equal(0.9f, op.progress, 3);
            Assert.False(op.isDone);
            Assert.True(doomed != null);
            op.allowSceneActivation = true;
            t.Host.RunUntil(() => op.isDone, 1f);
            Assert.Equal("Big", SceneManager.GetActiveScene().name);
            Assert.NotNull(GameObject.Find("O199"));
            // The variable still holds its reference. The engine's own comparison with null turns
            // true once the object is destroyed, whereas Assert.Null would look at the bare
            // reference.
            Assert.True(doomed == null);
            Assert.NotNull(GameObject.Find("Keeper"));
        }
    }
}
