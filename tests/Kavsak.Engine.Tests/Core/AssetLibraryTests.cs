/*
 * Checks that assets of one type can come from several registered sources, and that painters can
 * extend the interface atlas after it has been painted. The first test registers two sources for a
 * private Token type and reads names back through Load and Names. The second goes through the
 * engine's own registration and compares the textures of old and new sprites.
 */
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.Core
{
    // adds a painter to the process-wide interface atlas, which the atlas tests paint and compare
    [Collection("Interface atlas")]
    public class AssetLibraryTests
    {
        /// <summary>
        /// Being private to these tests, the type keeps their registrations apart from the sources
        /// of other asset types. The from field tells which source answered.
        /// </summary>
        private sealed class Token
        {
            public readonly string from;
            public Token(string from) { this.from = from; }
        }

        /// <summary>
        /// Both sources know "shared" but return null for the other's own name. Null lets the
        /// search go on to the next source.
        /// </summary>
        private static Token Lower(string n) => n == "shared" || n == "low" ? new Token("lower") : null;
        private static Token Upper(string n) => n == "shared" || n == "high" ? new Token("upper") : null;

        [Fact]
        public void Each_layer_adds_its_own_source_and_a_name_is_found_in_the_order_they_came()
        {
            AssetLibrary.Register<Token>(Lower, () => new[] { "shared", "low" });
            AssetLibrary.Register<Token>(Upper, () => new[] { "shared", "high" });
            AssetLibrary.Register<Token>(Lower, () => new[] { "shared", "low" }); // a second boot changes nothing

            Assert.Equal("lower", AssetLibrary.Load<Token>("shared").from);
            Assert.Equal("lower", AssetLibrary.Load<Token>("low").from);
            Assert.Equal("upper", AssetLibrary.Load<Token>("high").from);
            Assert.Null(AssetLibrary.Load<Token>("none"));
            // "shared" is offered by both sources but listed once, at the place where it first
            // came up.
            Assert.Equal(new[] { "shared", "low", "high" }, AssetLibrary.Names<Token>().ToArray());
        }

        [Fact]
        public void A_painter_added_after_the_atlas_was_painted_joins_it_beside_the_engine_shapes()
        {
            EngineAssets.Register();
            // Loading an engine shape first makes sure the atlas is already painted when the new
            // painter arrives, which is the case under test.
            Assert.NotNull(AssetLibrary.Load<Sprite>("panel"));
            Assert.Null(UiSprites.Get("testDot"));
            UiSprites.AddPainter(p => p.Add("testDot", 8, 8, (x, y) => Color.red));
            var dot = AssetLibrary.Load<Sprite>("testDot");
            Assert.NotNull(dot);
            // The new sprite and the older "panel" must both point at the current atlas texture. A
            // sprite left on an earlier texture would fail here.
            Assert.Same(UiSprites.Atlas, dot.texture);
            Assert.Same(UiSprites.Atlas, UiSprites.Get("panel").texture);
        }
    }
}
