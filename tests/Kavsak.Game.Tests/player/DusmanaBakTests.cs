/*
 * Tests how the player turns towards a nearby enemy, and how props break. The first class builds a
 * small world in code, places tagged enemies, calls DusmanaBak directly and then runs frames to
 * see whether the yaw changes. The chosen enemy is visible at once through see, Dusman and
 * attacking, while the rotation needs frames to pass. The second class calls SetChild on
 * hand-built props and runs the clock past their removal time.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Game.Player;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Tests.Player
{
    public class DusmanaBakTests
    {
        /// <summary>
        /// The Ground layer and the collider give the player something to stand on. The centre and
        /// scale go straight to the transform, so the top face lies at c.y plus half of s.y.
        /// </summary>
        private static GameObject Box(Vector3 c, Vector3 s)
        {
            var g = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
            g.transform.position = c; g.transform.localScale = s;
            g.AddComponent<MeshRenderer>().mesh = "cube";
            g.AddComponent<BoxCollider>();
            return g;
        }

        private static (GameHost, DusmanaBak, ThirdPersonController) Make()
        {
            var host = GameHost.Headless();
            // A box one unit high centred at y -0.5 has its top at y 0, the height at which the
            // player and the enemies are placed.
            Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
            var p = new GameObject("Player") { tag = "Player" };
            p.AddComponent<Health>();
            var cc = p.AddComponent<ThirdPersonController>();
            var db = p.AddComponent<DusmanaBak>();
            host.RunFrames(3);
            return (host, db, cc);
        }

        /// <summary>
        /// An enemy here is only a tagged object with a position, which is all the search needs to
        /// find it.
        /// </summary>
        private static GameObject Enemy(string name, Vector3 at)
        {
            var e = new GameObject(name) { tag = "Enemy" };
            e.transform.position = at;
            return e;
        }

        /// <summary>
        /// The range includes its limit: 5 units away still starts a turn, 5.01 does not.
        /// </summary>
        [Theory]
        [InlineData(5f, true)]
        [InlineData(5.01f, false)]
        public void Auto_turn_starts_for_an_enemy_at_exactly_range(float x, bool turns)
        {
            var (host, db, _) = Make();
            Enemy("E", new Vector3(x, 0f, 0f));
            db.DusmanaBaksin();
            Assert.Equal(turns, db.see);
            host.RunFrames(6);
            float yaw = db.transform.eulerAngles.y;
            // An enemy on +x lies at yaw 90. After six frames the turn may still be under way, so
            // anything from 60 up is accepted, with half a degree of slack above 90.
            if (turns) Assert.InRange(yaw, 60f, 90.5f);
            else Assert.Equal(0f, yaw, 2);
        }

        [Fact]
        public void Equal_distances_turn_to_the_first_found_and_the_turn_lasts_about_015s()
        {
            var (host, db, _) = Make();
            var first = Enemy("First", new Vector3(3f, 0f, 0f));
            // Both enemies are exactly 3 units away, on opposite sides, so a wrong choice in the
            // tie would also turn the player the other way.
            Enemy("Second", new Vector3(-3f, 0f, 0f));
            Assert.Same(first, db.FindClosestEnemy());
            db.DusmanaBaksin();
            Assert.Same(first, db.Dusman);
            Assert.True(db.attacking);
            host.RunSeconds(0.2f);
            Assert.False(db.attacking);
            float yaw = db.transform.eulerAngles.y;
            host.RunSeconds(0.5f);
            // Once attacking has ended the yaw must hold still, even though the enemy remains in
            // range.
            Assert.Equal(yaw, db.transform.eulerAngles.y, 3);
        }

        [Fact]
        public void A_crouching_or_jumping_player_is_not_turned()
        {
            var (host, db, cc) = Make();
            Enemy("E", new Vector3(3f, 0f, 0f));
            cc.ToggleCrouch();
            db.DusmanaBaksin();
            host.RunFrames(5);
            Assert.Equal(0f, db.transform.eulerAngles.y, 2);
            // Stands the player up again, so that only the jump can hold back the second turn.
            cc.ToggleCrouch();
            cc.Jump();
            db.DusmanaBaksin();
            host.RunFrames(5);
            // Proves the player is still in the air after the five frames; after a landing the yaw
            // check would say nothing about jumping.
            Assert.True(cc.isJumping);
            Assert.Equal(0f, db.transform.eulerAngles.y, 2);
        }

        [Fact]
        public void Health_show_remembers_without_turning()
        {
            var (host, db, _) = Make();
            var e = Enemy("E", new Vector3(2f, 0f, 0f));
            db.HorseEnemyHealthShow();
            Assert.True(db.see);
            Assert.Same(e, db.Dusman);
            Assert.False(db.attacking);
            host.RunFrames(5);
            Assert.Equal(0f, db.transform.eulerAngles.y, 2);
        }
    }

    public class BreakableTests
    {
        [Fact]
        public void A_prop_broken_into_pieces_does_not_break_again_and_is_removed_after_10s()
        {
            var host = GameHost.Headless();
            var barrel = new GameObject("Barrel") { tag = "Barrel" };
            var body = barrel.AddComponent<Rigidbody>();
            body.constraints = RigidbodyConstraints.FreezeAll;
            // Three of the four children count as pieces; the Lid must be left without a
            // Rigidbody.
            foreach (var n in new[] { "P1", "P2", "P3", "Lid" }) new GameObject(n).transform.SetParent(barrel.transform);
            var fx = new GameObject("Burst");
            var b = barrel.AddComponent<Breakable>();
            b.particleFX = fx;
            host.Step();
            b.SetChild();
            Assert.True(b.broken);
            Assert.Equal(3, b.pieces);
            Assert.Null(barrel.transform.Find("Lid").GetComponent<Rigidbody>());
            Assert.Equal(0.1f, body.mass);
            // Taken after the first break, so it includes whatever that break added under the
            // barrel. A second burst would raise the count.
            int bursts = barrel.transform.childCount;
            // Undoes the loosened body by hand, to show that a repeated call frees it again while
            // adding no pieces and no burst.
            body.mass = 5f;
            body.constraints = RigidbodyConstraints.FreezeAll;
            b.SetChild();
            Assert.Equal(0.1f, body.mass);
            Assert.Equal(RigidbodyConstraints.None, body.constraints);
            Assert.Equal(3, b.pieces);
            Assert.Equal(bursts, barrel.transform.childCount);
            // The two runs bracket the limit: the barrel still exists at 9.9 seconds and is gone
            // by 10.1.
            host.RunSeconds(9.9f);
            Assert.True(barrel);
            host.RunSeconds(0.2f);
            Assert.False(barrel);
        }

        [Fact]
        public void A_fractured_prop_hides_its_mesh_shows_the_broken_copy_and_goes_after_5s()
        {
            var host = GameHost.Headless();
            var prop = new GameObject("Light");
            prop.AddComponent<Rigidbody>();
            var mesh = prop.AddComponent<MeshRenderer>();
            var broken = new GameObject("Broken");
            broken.SetActive(false);
            var b = prop.AddComponent<Breakable>();
            b.fractureObject = broken;
            host.Step();
            b.SetChild();
            // Only the renderer is switched off at first; the object itself stays until the delay
            // has passed.
            Assert.False(mesh.enabled);
            Assert.True(broken.activeSelf);
            host.RunSeconds(5.1f);
            Assert.False(prop);
        }
    }
}
