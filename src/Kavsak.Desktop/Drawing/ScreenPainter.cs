using System;
using Kavsak.Engine;
using Raylib_cs;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>Draws one frame of a world: every camera's 3D view, then every canvas on top.</summary>
    public sealed class ScreenPainter : IDisposable
    {
        private readonly WorldRenderer world = new WorldRenderer();
        private readonly FontBook fonts = new FontBook();
        private readonly UiRenderer ui;

        public ScreenPainter() { ui = new UiRenderer(fonts); }

        public void Draw(World w)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            world.Draw(w);
            ui.Draw(w);
        }

        /// <summary>Saves what has been drawn so far this frame.</summary>
        public void SaveScreenshot(string file)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) System.IO.Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, file)) Console.Error.WriteLine("kavsak: screenshot " + file + " could not be written");
            Raylib.UnloadImage(image);
        }

        public void Dispose()
        {
            world.Dispose();
            ui.Dispose();
            fonts.Dispose();
        }
    }

    internal static class Conv
    {
        public static Raylib_cs.Color Col(Kavsak.Engine.Color c) => new Raylib_cs.Color(
            (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

        /// <summary>The engine is left-handed (+z forward); the drawing side is right-handed, so z flips.</summary>
        public static System.Numerics.Vector3 Pos(Kavsak.Engine.Vector3 v) => new System.Numerics.Vector3(v.x, v.y, -v.z);
    }
}
