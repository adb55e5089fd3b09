using System.IO;
using Xunit;

namespace Kavsak.TestKit
{
    /// <summary>A fact that needs /dev/full (Linux) to stand in for a full disk; elsewhere it is reported as skipped, with the reason.</summary>
    public sealed class NeedsDevFullFactAttribute : FactAttribute
    {
        public NeedsDevFullFactAttribute()
        {
            if (!File.Exists("/dev/full")) Skip = "no /dev/full on this system to stand in for a full disk";
        }
    }
}
