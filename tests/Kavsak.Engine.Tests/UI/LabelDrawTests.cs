/*
 * Builds a draw list from the current event system and inspects the text commands that come out.
 * One test follows markup colours into the runs of the laid-out text; the other counts layout runs
 * over repeated builds to check the cache. Both start from the same helper, which puts a single
 * centred label on a new fixture, so exactly one text command is expected.
 */
using System;
using System.Linq;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.UI
{
    /// <summary>Labels in the draw list: their markup colours reach the drawing, and layouts are reused until the label changes.</summary>
    public sealed class LabelDrawTests
    {
        /// <summary>
        /// Runs one frame before returning, so the label is ready to be drawn. The fixture is
        /// returned with it so that the caller can hold on to it.
        /// </summary>
        private static (UiFixture ui, Text label) Label(string text)
        {
            var ui = new UiFixture();
            var rt = ui.Centered("Label", new Vector2(600, 40), Vector2.zero);
            var t = rt.gameObject.AddComponent<Text>();
            t.text = text;
            t.alignment = TextAnchor.MiddleCenter;
            ui.Host.Step();
            return (ui, t);
        }

        private static UiTextDraw[] Texts(UiDrawList list) => list.commands.Where(c => c.kind == UiDrawKind.Text).Select(c => c.text).ToArray();

        [Fact]
        public void Speaker_colours_of_a_subtitle_line_reach_the_draw_list()
        {
            var (ui, _) = Label("<b><color=#4BECFF>DIZO: </color></b><color=white>Kaç kişiler?</color>");
            var list = new UiDrawList();
            list.Build(EventSystem.current);
            var draw = Assert.Single(Texts(list));
            var runs = draw.layout.lines.SelectMany(l => l.runs).ToArray();
            Assert.Equal(2, runs.Length);
            // The space after the colon is inside the tags and belongs to this run, hence the
            // trim.
            Assert.Equal("DIZO:", runs[0].text.Trim());
            Assert.True(runs[0].bold);
            Assert.Equal(new Color(0x4B / 255f, 0xEC / 255f, 0xFF / 255f, 1f), runs[0].color);
            Assert.Equal(Color.white, runs[1].color);
            // what the renderer multiplies: a plain label leaves the run's colour as it is
            Assert.Equal(runs[0].color, runs[0].color * draw.tint);
            Assert.Null(draw.solid);
            // A local may be treated as dead after its last use; this keeps the fixture reachable
            // until the draw list has been checked.
            GC.KeepAlive(ui);
        }

        [Theory]
        [InlineData("unchanged", 0)]
        [InlineData("text", 1)]
        [InlineData("same text, new string", 0)]
        [InlineData("font size", 1)]
        [InlineData("colour", 1)]
        [InlineData("rect", 1)]
        [InlineData("style", 1)]
        [InlineData("hidden and shown", 1)]
        public void A_label_is_laid_out_again_only_when_it_changes(string change, int extraRuns)
        {
            var (ui, t) = Label("<b>Bölüm 1</b> — 10 altın");
            // The same list serves all the builds, because the count and the reused layouts are
            // read from this instance.
            var list = new UiDrawList();
            list.Build(EventSystem.current);
            Assert.Equal(1, list.LayoutRuns);
            switch (change)
            {
                case "text": t.text = "<b>Bölüm 2</b> — 20 altın"; break;
                // Equal characters in a different string object: the label counts as unchanged by
                // value, not by reference.
                case "same text, new string": t.text = new string("<b>Bölüm 1</b> — 10 altın".ToCharArray()); break;
                case "font size": t.fontSize = 30; break;
                // Colour is stored in the laid-out runs, so a new colour needs a new layout even
                // though no glyph moves.
                case "colour": t.color = Color.red; break;
                case "rect": t.rectTransform.sizeDelta = new Vector2(300, 40); break;
                case "style": t.fontStyle = FontStyle.Italic; break;
                case "hidden and shown":
                    t.gameObject.SetActive(false);
                    // Building while the label is hidden makes the list see it gone. Showing it
                    // again then costs one layout, although its text and size are the same.
                    list.Build(EventSystem.current);
                    t.gameObject.SetActive(true);
                    break;
            }
            list.Build(EventSystem.current);
            // The first build takes up the change and the second must reuse it. For "text" the
            // total is 1 + 1 = 2; laying out on each build would give 3.
            list.Build(EventSystem.current);
            Assert.Equal(1 + extraRuns, list.LayoutRuns);
            // whatever came from the cache matches a fresh layout of the label as it is now
            var drawn = Assert.Single(Texts(list)).layout;
            var fresh = t.Layout();
            Assert.Equal(fresh.lines.Count, drawn.lines.Count);
            // Text, colour, size, slant and x position are joined into one string per layout, so a
            // stale value in any run makes the strings differ.
            Assert.Equal(string.Join("|", fresh.lines.SelectMany(l => l.runs).Select(r => r.text + r.color + r.size + r.italic + r.x)),
                string.Join("|", drawn.lines.SelectMany(l => l.runs).Select(r => r.text + r.color + r.size + r.italic + r.x)));
            GC.KeepAlive(ui);
        }
    }
}
