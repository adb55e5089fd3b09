/*
 * Times one host step of a combat yard with no enemies and then with 30, and records the ratio of
 * the two. Fight calls Yard once per case; Yard builds the scene in a new headless host and runs
 * it for a second before returning it. Only the enemy count differs between the two, so the ratio
 * shows what the enemies add.
 */
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.Character;

namespace Kavsak.Desktop.Bench
{
    /// <summary>Cost of a frame with 30 enemies fighting the player, beside the same yard without them.</summary>
    internal static class KitBenchmarks
    {
        private static GameHost Yard(int enemies)
        {
            var host = GameHost.Headless(1);
            var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
            // The slab is 1 thick and centred at -0.5, which puts its top at y = 0, the height the
            // enemies are placed at.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.transform.localScale = new Vector3(200f, 1f, 200f);
            ground.AddComponent<MeshRenderer>().mesh = "cube";
            ground.AddComponent<BoxCollider>();
            new GameObject("NavMesh").AddComponent<NavMeshSurface>().size = new Vector3(120f, 0f, 120f);
            var controller = AnimatorController.Load("Player");
            var p = HumanoidFigure.Create("Player", new HumanoidLook(), controller);
            p.tag = "Player";
            p.layer = LayerMask.NameToLayer("Player");
            var h = p.AddComponent<Health>();
            h.isImmortal = true; // keeps the fight going for the whole run
            p.AddComponent<ThirdPersonController>();
            p.AddComponent<ShooterManager>();
            p.AddComponent<MeleeManager>();
            p.AddComponent<ShooterMeleeInput>();
            new GameObject("Cam").AddComponent<ThirdPersonCamera>().target = p.transform;
            for (int i = 0; i < enemies; i++)
            {
                // Spaces the enemies evenly on a circle of radius 10: with 30 they stand 12
                // degrees apart, enemy 0 at (10, 0, 0). With zero enemies the loop body never
                // runs, so nothing is divided by zero.
                float a = i * Mathf.PI * 2f / enemies;
                var go = HumanoidFigure.Create("Enemy " + i, null, controller);
                go.tag = "Enemy";
                go.layer = LayerMask.NameToLayer("Enemy");
                go.transform.position = new Vector3(Mathf.Cos(a) * 10f, 0f, Mathf.Sin(a) * 10f);
                go.transform.rotation = Quaternion.LookRotation(-go.transform.position);
                go.AddComponent<NavMeshAgent>().radius = 0.4f;
                // Even numbers get melee and odd ones a gun, so 30 enemies give 15 of each.
                if (i % 2 == 0)
                {
                    go.AddComponent<MeleeManager>().hitTags.Add("Player");
                    go.AddComponent<MeleeEnemyAI>();
                }
                else
                {
                    var gun = new GameObject("Gun").AddComponent<ShooterWeapon>();
                    gun.transform.SetParent(go.transform);
                    go.AddComponent<AIShooterManager>().rightHandWeapon = gun.gameObject;
                    go.AddComponent<ShooterEnemyAI>();
                }
            }
            // Start-up work of the new objects is spent here, outside the timed frames.
            host.RunSeconds(1f);
            return host;
        }

        [Bench("kit-fight")]
        private static void Fight(BenchRun b)
        {
            var empty = Yard(0);
            var alone = b.Time("player-alone", () => empty.Step());
            var busy = Yard(30);
            var fight = b.Time("30-enemies", () => busy.Step());
            b.Ratio("30-enemies", "player-alone", fight, alone);
        }
    }
}
