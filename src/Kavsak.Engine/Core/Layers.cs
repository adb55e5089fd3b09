/*
 * Maps layer names to numbers and back, and packs sets of layers into int masks. A name's index in
 * Names is its layer number, and bit n of a mask stands for layer n, so reordering the table
 * changes what stored numbers and masks mean.
 */
using System;

namespace Kavsak.Engine.Core
{
    /// <summary>A set of layers as bits; layer names are fixed for the whole game.</summary>
    public struct LayerMask
    {
        public int value;

        public static readonly string[] Names =
        {
            "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "",
            "Player", "Enemy", "Road", "Wheel", "Vehicle", "Ground", "Building", "NPC",
            "Trigger", "Prop", "Ragdoll", "Minimap", "", "", "", "",
            "", "", "", "", "", "", "", "",
        };

        public static implicit operator int(LayerMask m) => m.value;
        public static implicit operator LayerMask(int bits) => new LayerMask { value = bits };

        public static int NameToLayer(string name)
        {
            if (string.IsNullOrEmpty(name)) return -1;
            return Array.IndexOf(Names, name);
        }

        /// <summary>
        /// The range check comes before the lookup, so a number outside 0 to 31 cannot throw.
        /// </summary>
        public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? Names[layer] : "";

        /// <summary>
        /// Names that are not in the table add no bit and raise no error. GetMask("Water", "UI")
        /// gives 1 &lt;&lt; 4 | 1 &lt;&lt; 5, which is 48.
        /// </summary>
        public static int GetMask(params string[] layerNames)
        {
            int mask = 0;
            foreach (var n in layerNames)
            {
                int l = NameToLayer(n);
                if (l >= 0) mask |= 1 << l;
            }
            return mask;
        }

        /// <summary>Every layer that default queries see ("Ignore Raycast" is left out).</summary>
        public const int DefaultRaycastLayers = ~(1 << 2);
        public const int AllLayers = ~0;
    }
}
