using System;
using System.Collections.Generic;

namespace Kavsak.Engine.Content
{
    /// <summary>Every problem found while loading content, each with file, object path and field.</summary>
    public sealed class ContentProblems
    {
        public readonly List<string> Items = new List<string>();
        // a prefab or a controller used in many places is reported once, not once per use
        private readonly HashSet<string> seen = new HashSet<string>(StringComparer.Ordinal);
        public bool Any => Items.Count > 0;

        public void Add(string file, string objectPath, string field, string message)
        {
            var where = file + ": " + (string.IsNullOrEmpty(objectPath) ? "(document)" : objectPath);
            if (!string.IsNullOrEmpty(field)) where += ": " + field;
            AddLine(where + ": " + message);
        }

        /// <summary>A problem already worded (passed on from another load).</summary>
        public void AddLine(string line)
        {
            if (seen.Add(line)) Items.Add(line);
        }

        public override string ToString() => string.Join(Environment.NewLine, Items);
    }

    public sealed class ContentException : Exception
    {
        public readonly ContentProblems Problems;
        public ContentException(ContentProblems problems) : base(problems.ToString()) { Problems = problems; }
    }
}
