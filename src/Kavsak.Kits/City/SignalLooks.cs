/*
 * Builds one mesh per signal state and hands the same instance to every caller. The first read of
 * a property runs Make, which draws pole, housing and three lenses into one sink, and later reads
 * return the stored mesh. Because the mesh is shared, a change to it shows wherever it is used.
 */
using System;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>The three looks of a signal on its pole (red, amber or green lit), made once and shared.</summary>
    internal static class SignalLooks
    {
        /// <summary>
        /// Lazy creation matters here: Dim and Lit are initialised further down, so calling Make
        /// directly would find them null.
        /// </summary>
        private static readonly Lazy<Mesh> red = new Lazy<Mesh>(() => Make(0)), amber = new Lazy<Mesh>(() => Make(1)), green = new Lazy<Mesh>(() => Make(2));
        public static Mesh Red => red.Value;
        public static Mesh Amber => amber.Value;
        public static Mesh Green => green.Value;

        /// <summary>
        /// Indexed like Make's argument: 0 red, 1 amber, 2 green.
        /// </summary>
        private static readonly Color[] Dim = { CityLook.Hex("#4A1410"), CityLook.Hex("#4A3508"), CityLook.Hex("#0F3A1A") };
        private static readonly Color[] Lit = { CityLook.Hex("#FF3B2F"), CityLook.Hex("#FFB320"), CityLook.Hex("#3CFF6A") };

        /// <summary>In the head's frame: the pole at the origin, lenses facing +z (towards the cars).</summary>
        private static Mesh Make(int lit)
        {
            var m = new MeshSink(lit == 0 ? "signal red" : lit == 1 ? "signal amber" : "signal green", Vector3.zero);
            var pole = CityLook.Hex("#3B4046");
            m.Cylinder(Vector3.zero, 0.09f, 4.3f, 8, pole);
            var b = new Basis(Vector3.zero, Vector3.right, Vector3.up, Vector3.forward);
            m.Box(b, -0.2f, 3.0f, -0.12f, 0.2f, 4.25f, 0.18f, CityLook.Hex("#17181B"), MeshSink.Faces.All);
            m.Box(b, -0.28f, 2.94f, -0.14f, 0.28f, 4.31f, -0.12f, CityLook.Hex("#0C0C0E"), MeshSink.Faces.All);
            for (int k = 0; k < 3; k++)
            {
                // Centres fall at 3.98, 3.58 and 3.18, red on top, inside the housing's 3.0 to
                // 4.25.
                float y = 3.98f - k * 0.4f;
                var col = k == lit ? Lit[k] : Dim[k];
                // At z 0.185 the lens sits 0.005 proud of the housing front, so the two don't
                // coincide.
                Lens(m, new Vector3(0f, y, 0.185f), 0.13f, col);
                // a visor over each lens
                m.Box(b, -0.16f, y + 0.13f, 0.18f, 0.16f, y + 0.16f, 0.36f, CityLook.Hex("#101113"), MeshSink.Faces.All);
            }
            return m.Build()[0];
        }

        private static void Lens(MeshSink m, Vector3 c, float r, Color col)
        {
            const int n = 10;
            for (int i = 0; i < n; i++)
            {
                // Each slice spans 36 degrees.
                float a0 = MathF.PI * 2f * i / n, a1 = MathF.PI * 2f * (i + 1) / n;
                m.Triangle(c, c + new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0f), c + new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0f), Vector3.forward, col);
            }
        }
    }
}
