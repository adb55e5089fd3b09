/*
 * Collects log messages and passes them on. The static Debug calls turn their argument into text
 * for the current world's LogBook, whose Write stamps the time, keeps the line in memory, then
 * serves the console and the file as configured. The file is opened by the first write after
 * FilePath is set, not by the setter.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Kavsak.Engine.Core
{
    public enum LogLevel { Info, Warning, Error }

    public readonly struct LogLine
    {
        public readonly LogLevel Level;
        public readonly string Message;
        public readonly float Time;
        public LogLine(LogLevel level, string message, float time) { Level = level; Message = message; Time = time; }
        /// <summary>
        /// Gives the text used for console and file; Time is not part of it and must be read from
        /// the field.
        /// </summary>
        public override string ToString() => Level switch
        {
            LogLevel.Warning => "warning: " + Message,
            LogLevel.Error => "error: " + Message,
            _ => Message,
        };
    }

    /// <summary>Log lines go to memory (dumps read them), the console when asked, and the log file when one is set.</summary>
    public sealed class LogBook
    {
        public readonly List<LogLine> Lines = new List<LogLine>();
        public int MaxLines = 5000;
        public bool EchoToConsole;
        private string filePath;
        private StreamWriter writer;
        public event Action<LogLine> Written;

        public string FilePath
        {
            get => filePath;
            // The old writer is closed first; otherwise Write would find it open and go on filling
            // the previous file.
            set { Close(); filePath = value; }
        }

        public void Write(LogLevel level, string message)
        {
            var line = new LogLine(level, message, World.Current.Clock.unscaledTime);
            if (Lines.Count >= MaxLines) Lines.RemoveRange(0, MaxLines / 10);
            Lines.Add(line);
            if (EchoToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line.ToString());
                else Console.Error.WriteLine(line.ToString());
            }
            if (filePath != null)
            {
                try
                {
                    if (writer == null)
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(filePath));
                        // Appending keeps the lines of earlier runs, and AutoFlush passes each
                        // line on at once instead of holding it in the writer's buffer.
                        writer = new StreamWriter(filePath, append: true) { AutoFlush = true };
                    }
                    writer.WriteLine(line.ToString());
                }
                catch (IOException) { StopFile(); }
                catch (UnauthorizedAccessException) { StopFile(); }
            }
            // Raised last, so handlers find the line already in Lines, even when the file has just
            // failed.
            Written?.Invoke(line);
        }

        // a log that cannot be written (full disk, read-only folder) is given up; the game goes on without it
        private void StopFile()
        {
            // Without a path, later writes skip the file instead of failing again.
            filePath = null;
            Close();
        }

        /// <summary>Closes the file; never throws, since it runs while the game is going away.</summary>
        public void Close()
        {
            var w = writer;
            // Cleared before Dispose, so a failing close cannot leave a dead writer behind. If the
            // path is still set, the next Write opens the file again.
            writer = null;
            if (w == null) return;
            try { w.Dispose(); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public static class Debug
    {
        public static void Log(object message) => World.Current.Log.Write(LogLevel.Info, message?.ToString() ?? "Null");
        public static void LogWarning(object message) => World.Current.Log.Write(LogLevel.Warning, message?.ToString() ?? "Null");
        public static void LogError(object message) => World.Current.Log.Write(LogLevel.Error, message?.ToString() ?? "Null");
        public static void LogException(Exception e, EngineObject context = null)
        {
            // Puts the object's path before the error when the context leads to one; any other
            // context, or null, adds nothing.
            string where = context is Component c && c.gameObject != null ? c.gameObject.GetPath() + ": "
                : context is GameObject g ? g.GetPath() + ": " : "";
            World.Current.Log.Write(LogLevel.Error, where + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
        }
    }
}
