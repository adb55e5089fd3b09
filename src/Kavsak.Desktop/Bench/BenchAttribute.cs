using System;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// Marks a benchmark: a static method taking a <see cref="BenchRun"/>, found by the runner wherever it is in this
    /// program. The name is the group of every figure it records and what <c>./kavsak bench NAME</c> picks.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method)]
    public sealed class BenchAttribute : Attribute
    {
        public string Name { get; }
        public BenchAttribute(string name) { Name = name; }
    }
}
