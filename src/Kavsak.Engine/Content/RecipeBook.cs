using System;
using System.Collections.Generic;

namespace Kavsak.Engine.Content
{
    /// <summary>
    /// Assets made by code from named recipes, each made once per process on first use and shared after,
    /// so the same name always gives the same asset.
    /// </summary>
    public sealed class RecipeBook<T> where T : class
    {
        private readonly Dictionary<string, Func<string, T>> recipes;
        private readonly Dictionary<string, T> made = new Dictionary<string, T>(StringComparer.Ordinal);
        private readonly object gate = new object();

        public RecipeBook(Dictionary<string, Func<string, T>> recipes) { this.recipes = recipes; }

        public IEnumerable<string> Names => recipes.Keys;

        /// <summary>The shared asset of that name, or null for a name no recipe has.</summary>
        public T Get(string name)
        {
            if (name == null || !recipes.TryGetValue(name, out var recipe)) return null;
            lock (gate)
            {
                if (made.TryGetValue(name, out var c)) return c;
                c = recipe(name);
                made[name] = c;
                return c;
            }
        }

        /// <summary>Runs a recipe afresh, bypassing the shared copy.</summary>
        public T Generate(string name) => name != null && recipes.TryGetValue(name, out var recipe) ? recipe(name) : null;
    }
}
