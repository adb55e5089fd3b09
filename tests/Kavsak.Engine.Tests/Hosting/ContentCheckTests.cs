/*
 * Feeds broken content to the content checker and expects one matching problem for each case. A
 * case describes its files in a single string, which the test unpacks into the run's content
 * folder before CheckAll reads that folder. The expected text holds the place and the start or
 * whole of the message, and is matched as part of a reported line.
 */
using System.IO;
using System.Text;
using Kavsak.Engine.Hosting;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Hosting
{
    /// <summary>Content the check must report, once, with its file, place and field, and never stumble over.</summary>
    public class ContentCheckTests
    {
        // files are "path=content" joined by "|"; <FF> is a byte that is not UTF-8; the problem must come out exactly once
        [Theory]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A"", ""components"": [ { ""type"": ""Probe"", ""number"": 99999999999 } ] } ] }", "S.json: A: Probe.number: must be a whole number from")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A"", ""components"": [ { ""type"": ""Rigidbody"", ""mass"": 1e400 } ] } ] }", "S.json: A: Rigidbody.mass: must be a finite number")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A"", ""position"": [0, 1e400, 0] } ] }", "S.json: A: position:")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A"", ""scale"": 1e400 } ] }", "S.json: A: scale:")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A"", ""scale"": [1, -1e400, 1] } ] }", "S.json: A: scale:")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A<FF>"" } ] }", "S.json: (document): is not valid UTF-8")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": 5 } ] }", "S.json: GameObject: name: must be a string")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A\ud800"" } ] }", "S.json: objects[0].name: the text \"A\\ud800\" is not valid")]
        [InlineData(@"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A"", ""name"": ""B"" } ] }", "S.json: objects[0]: name: the key is given twice")]
        [InlineData(@"scenes/F.json/", "F.json: (document): is a folder")]
        [InlineData(@"prefabs/A.json={ ""name"": ""A"", ""components"": [ { ""type"": ""Probe"", ""other"": { ""asset"": ""A"" } } ] }", "A.json: A: Probe.other: the prefab refers back to itself (A → A)")]
        [InlineData(@"prefabs/A.json={ ""name"": ""A"", ""components"": [ { ""type"": ""Probe"", ""other"": { ""asset"": ""B"" } } ] }|prefabs/B.json={ ""name"": ""B"", ""components"": [ { ""type"": ""Probe"", ""other"": { ""asset"": ""A"" } } ] }", "Probe.other: the prefab refers back to itself (A → B → A)")]
        [InlineData(@"input.json={ ""buttons"": { ""Jump"": 5 } }", "input.json: buttons: Jump: must be a list of key names")]
        [InlineData(@"input.json={ ""axes"": { ""Look"": { ""device"": ""MouseX"" }, ""Look"": { ""device"": ""MouseY"" } } }", "input.json: axes: Look: the key is given twice")]
        [InlineData(@"input.json={ ""axes"": { ""Look"": { ""sensitivity"": 1e400 } } }", "input.json: axes.Look: sensitivity: must be a finite number")]
        [InlineData(@"animators/Player.json={ ""layers"": [ { ""name"": ""Base"", ""states"": [ { ""name"": ""Idle"", ""clip"": ""NoSuchClip"" } ] } ] }|" + UsesPlayer, "animators/Player.json: layers/Base/states/Idle: clip: unknown clip 'NoSuchClip'")]
        [InlineData(@"animators/Player.json={ ""layers"": [ { ""name"": ""Base"", ""defaultState"": ""Gone"", ""states"": [ { ""name"": ""Idle"" } ] } ] }|" + UsesPlayer, "animators/Player.json: layers/Base: defaultState: no state 'Gone'")]
        [InlineData(@"animators/Player.json={ ""layers"": 5 }|" + UsesPlayer, "animators/Player.json: (document): layers: a controller needs at least one layer")]
        [InlineData(@"prefabs/Crate.json={ ""name"": ""Crate"", ""components"": [ { ""type"": ""Probe"", ""nope"": 1 } ] }|scenes/S1.json={ ""name"": ""S1"", ""objects"": [ { ""prefab"": ""Crate"" } ] }|scenes/S2.json={ ""name"": ""S2"", ""objects"": [ { ""prefab"": ""Crate"" }, { ""prefab"": ""Crate"" } ] }", "Crate.json: Crate: Probe.nope: unknown field")]
        public void Each_problem_is_reported_once_with_its_file_place_and_field(string files, string expected)
        {
            using var t = new HeadlessRun(ownContent: true);
            EngineAssets.Register();
            // The bar separates files, so no file's content may contain one.
            foreach (var entry in files.Split('|'))
            {
                // Splitting into at most two pieces cuts at the first '=' alone, so the content
                // may contain more of them. An entry without '=' comes back whole and serves as
                // the path.
                var path = Path.Combine(t.ContentDir, entry.Split('=', 2)[0]);
                // For a plain file this makes the parent folder. For "scenes/F.json/" the trailing
                // slash means that F.json itself is already made here, and creating it again on
                // the next line changes nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                // An entry with no '=' stands for a folder that bears a content file's name, so
                // there is nothing to write.
                if (!entry.Contains('=')) { Directory.CreateDirectory(path); continue; }
                var text = entry.Split('=', 2)[1];
                // A 0xFF byte cannot come out of UTF-8 encoding; the character U+00FF, for one,
                // becomes two bytes. The marker therefore turns into U+0001, which encodes as the
                // single byte 1, and the loop below swaps that for 0xFF. Content must not use
                // U+0001 for anything else.
                var bytes = Encoding.UTF8.GetBytes(text.Replace("<FF>", "\u0001"));
                for (int i = 0; i < bytes.Length; i++) if (bytes[i] == 1) bytes[i] = 0xFF;
                // Raw bytes are written so that no text encoding can replace the invalid one.
                File.WriteAllBytes(path, bytes);
            }
            var problems = ContentChecker.CheckAll(t.ContentDir);
            // Single fails on no match as well as on two, while unrelated problems may be present.
            // In the Crate case the prefab is used three times across two scenes, yet its unknown
            // field must be reported once.
            Assert.Single(problems.Items, p => p.Contains(expected));
            // A controller file that exists but is faulty must be reported for its fault, and not
            // also as an asset that cannot be found.
            Assert.DoesNotContain(problems.Items, p => p.Contains("unknown AnimatorController asset"));
        }

        /// <summary>
        /// Two objects use the same controller, so a checker that reported its fault once per use
        /// would produce two lines and fail the test. It has to be a constant because the cases
        /// join it into attribute arguments, and each of them adds the separating bar itself.
        /// </summary>
        private const string UsesPlayer = @"scenes/S.json={ ""name"": ""S"", ""objects"": [ { ""name"": ""A"", ""components"": [ { ""type"": ""Animator"", ""runtimeAnimatorController"": { ""asset"": ""Player"" } } ] }, { ""name"": ""B"", ""components"": [ { ""type"": ""Animator"", ""runtimeAnimatorController"": { ""asset"": ""Player"" } } ] } ] }";
    }
}
