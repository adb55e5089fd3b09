using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.UI
{
    public class RichTextTests
    {
        // input, plain text, runs written as style letters + colour + 'text' (see TextRun.ToString)
        [Theory]
        [InlineData("plain", "plain", "'plain'")]
        [InlineData("<b>bold</b> rest", "bold rest", "b'bold'|' rest'")]
        [InlineData("<b><i>both</i></b>", "both", "bi'both'")]
        [InlineData("<color=red>r</color>", "r", "#FF0000FF'r'")]
        [InlineData("<color=green>g</color>", "g", "#008000FF'g'")]
        [InlineData("<color=#4BECFF>c</color>", "c", "#4BECFFFF'c'")]
        [InlineData("<color=#FFFFFF80>half</color>", "half", "#FFFFFF80'half'")]
        [InlineData("<size=30>big</size>", "big", "@30'big'")]
        // a colour nobody knows is taken out and keeps the colour around it
        [InlineData("<color=blurple>x</color>y", "xy", "'xy'")]
        [InlineData("<color=#12>x</color>", "x", "'x'")]
        // unclosed tags run to the end
        [InlineData("<b>open", "open", "b'open'")]
        // closing tags nobody opened (the phone-message format) disappear
        [InlineData("<color=green>Anne</color>: </color></b><color=white>gel</color>", "Anne: gel", "#008000FF'Anne'|': '|#FFFFFFFF'gel'")]
        // crossed nesting: a closing tag ends the latest of its own name
        [InlineData("<b>a<i>b</b>c</i>d", "abcd", "b'a'|bi'b'|i'c'|'d'")]
        // not tags at all
        [InlineData("a < b > c", "a < b > c", "'a < b > c'")]
        [InlineData("<3 <unknown>x</unknown>", "<3 <unknown>x</unknown>", "'<3 <unknown>x</unknown>'")]
        [InlineData("<b", "<b", "'<b'")]
        [InlineData("<size=abc>x</size>", "x", "'x'")]
        [InlineData("", "", "")]
        [InlineData("ÇĞİÖŞÜ <b>çğıöşü</b>", "ÇĞİÖŞÜ çğıöşü", "'ÇĞİÖŞÜ '|b'çğıöşü'")]
        public void ParsesMarkup(string input, string plain, string runs)
        {
            Assert.Equal(plain, RichText.Strip(input));
            Assert.Equal(plain, string.Concat(RichText.Parse(input).Select(r => r.text)));
            Assert.Equal(runs, string.Join("|", RichText.Parse(input).Select(r => r.ToString())));
        }

        [Fact]
        public void Label_reports_plain_text_and_ignores_markup_when_rich_text_is_off()
        {
            GameHost.Headless();
            var t = new GameObject("t").AddComponent<Text>();
            t.text = "<b>DIZO: </b>hi";
            Assert.Equal("DIZO: hi", t.plainText);
            t.supportRichText = false;
            Assert.Equal("<b>DIZO: </b>hi", t.plainText);
            Assert.Single(t.runs);
        }
    }
}
