/*
 * Runs the content formatter and the layout check over a temporary copy of the shipped content, so
 * the shipped files are read but not rewritten. xUnit makes a new instance for each test, so one
 * test's edits to the copy don't reach the other. Three helpers reduce a text to its comments, a
 * text to its bare values, and a scene to a dump of its world, so that two spellings of the same
 * content can be compared.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests
{
    /// <summary>The content formatter run over a copy of the shipped content: the same objects, comments kept, and a second run changes nothing.</summary>
    public sealed class ContentLayoutTests : IDisposable
    {
        private readonly TempFolder folder = new TempFolder("layout");
        private readonly string shipped = ContentPaths.Locate();
        private readonly string Copy;

        public ContentLayoutTests()
        {
            GameBoot.Install();
            Copy = folder.CopyTree(shipped, "content");
        }

        public void Dispose() => folder.Dispose();

        private static List<string> Comments(string text)
        {
            var found = new List<string>();
            // The reader throws on comments and trailing commas by default; Allow hands the
            // comments out as tokens, so the list keeps both their text and their order.
            var r = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
            while (r.Read()) if (r.TokenType == JsonTokenType.Comment) found.Add(r.GetComment());
            return found;
        }

        private static string Canonical(string text)
        {
            using var doc = JsonDocument.Parse(text, JsonText.Options);
            // Drops comments and spacing but leaves the properties in their order, so a formatter
            // that moved a property would count as changing the values.
            return JsonSerializer.Serialize(doc.RootElement);
        }

        private string SceneDump(string contentRoot, string scene)
        {
            // The seed and the single step are the same for both roots, which leaves the content
            // as the difference under test; a fresh data folder keeps one run's files out of the
            // next.
            var host = new GameHost(new WorldOptions { Seed = 4, ContentRoot = contentRoot, DataDir = folder.Folder("data-" + Guid.NewGuid().ToString("N")) });
            host.LoadScene(scene);
            host.Step();
            var dump = StateDump.ToJson(host.World);
            host.Shutdown();
            return dump;
        }

        [Fact]
        public void Formatted_content_holds_the_same_values_and_comments_and_a_second_run_changes_nothing()
        {
            var files = ContentChecker.ContentFiles(Copy);
            Assert.NotEmpty(files);
            foreach (var file in files)
            {
                var before = File.ReadAllText(file);
                var after = ContentFormatter.Format(before);
                var name = Path.GetFileName(file);
                Assert.True(Canonical(before) == Canonical(after), name + " changed its values");
                Assert.Equal(Comments(before), Comments(after));
                Assert.True(after == ContentFormatter.Format(after), name + " changes again");
                // Saved for the check and the scene loads below, which read the copy from disk.
                File.WriteAllText(file, after);
            }
            Assert.False(ContentChecker.CheckAll(Copy).Any);
            // the shipped scenes build the same objects from either spelling
            foreach (var scene in new[] { "MainMenu", "City", "Arena" })
                Assert.True(SceneDump(shipped, scene) == SceneDump(Copy, scene), scene + " loads differently once formatted");
        }

        [Fact]
        public void The_content_check_names_each_file_out_of_the_layout_unless_told_to_skip_it()
        {
            var menu = Path.Combine(Copy, "scenes", "MainMenu.json");
            File.WriteAllText(menu, ContentFormatter.Format(File.ReadAllText(menu)));
            var player = Path.Combine(Copy, "prefabs", "Player.json");
            // Moves the property from two spaces in to six: the values stay the same and the
            // layout alone is wrong, so the last check, which skips the layout, finds nothing.
            File.WriteAllText(player, ContentFormatter.Format(File.ReadAllText(player)).Replace("\n  \"tag\"", "\n      \"tag\""));
            var problems = ContentChecker.CheckAll(Copy).Items;
            Assert.Contains(problems, p => p.StartsWith("Player.json") && p.Contains("not in the content layout"));
            Assert.DoesNotContain(problems, p => p.StartsWith("MainMenu.json"));
            Assert.False(ContentChecker.CheckAll(Copy, requireLayout: false).Any);
        }
    }
}
