/*
 * Describes and builds the character's outfits from coloured primitive meshes. A skin comes in two
 * halves that take the same ID: SkinLook gives the body's colours and SkinExtras lists the pieces
 * to hang on its bones, which can be built with Piece. Pistol and Hat build their models at once,
 * as a bare root object under the given parent with pieces below it. IDs are positions in the
 * catalogue, so reordering the cases changes what a stored ID looks like.
 */
using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Game.Player
{
    /// <summary>
    /// The looks of the catalogue's skins, pistols and hats, made of primitives, in catalogue ID order.
    /// Skins 4 and 5 are the fortune-wheel ones and wear something no bought skin has (gold, a cape, a mask, glowing trims).
    /// </summary>
    public static class OutfitModels
    {
        /// <summary>
        /// Valid IDs run from 0 to one below each count. A new look needs both a case below and a
        /// higher count; for a skin, a case in SkinLook and in SkinExtras.
        /// </summary>
        public const int SkinCount = 6;
        public const int PistolCount = 4;
        public const int HatCount = 4;

        /// <summary>
        /// A plan for one piece, with no scene object behind it yet. The bone is given by name
        /// only, and position, size and rotation are local to that bone.
        /// </summary>
        public struct Extra
        {
            public string bone, name, mesh;
            public Color color;
            public Vector3 position, size, rotation;
            public Extra(string bone, string name, string mesh, string color, Vector3 position, Vector3 size, Vector3 rotation = default)
            {
                this.bone = bone; this.name = name; this.mesh = mesh; this.color = Html(color);
                this.position = position; this.size = size; this.rotation = rotation;
            }
        }

        /// <summary>
        /// Lets a colour literal be used inside an expression, which the out parameter would not
        /// allow.
        /// </summary>
        private static Color Html(string h) { Color.TryParseHtml(h, out var c); return c; }

        /// <summary>
        /// Height and bulk are fixed here rather than passed in, because the offsets in SkinExtras
        /// are plain numbers that fit one body size only.
        /// </summary>
        private static HumanoidLook Look(string skin, string shirt, string trousers, string shoes, string hair, int hairStyle, bool sleeves) => new HumanoidLook
        {
            skinColor = Html(skin), shirtColor = Html(shirt), trousersColor = Html(trousers), shoesColor = Html(shoes),
            hairColor = Html(hair), hairStyle = hairStyle, longSleeves = sleeves, height = 1.8f, bulk = 1f,
        };

        /// <summary>Every skin has the same height and build, so they share one skeleton.</summary>
        public static HumanoidLook SkinLook(int id)
        {
            // ID 0 has no case of its own and takes the default, as does an ID outside the range.
            switch (id)
            {
                case 1: return Look("#8D5B3C", "#C62828", "#212121", "#F5F5F5", "#1A120C", 0, true);   // street: red hoodie
                case 2: return Look("#F1C9A5", "#263238", "#1C2327", "#0D0D0D", "#3B2A1E", 1, true);   // suit
                case 3: return Look("#C68E63", "#556B2F", "#4B5320", "#3E2C1C", "#2B2B2B", 1, true);   // soldier
                case 4: return Look("#E8B98F", "#FFC107", "#FFB300", "#FFFFFF", "#F5DEB3", 2, false);  // gold costume
                case 5: return Look("#6D4C41", "#151018", "#151018", "#2A0F3A", "#0B0B0B", 0, true);   // night costume
                default: return Look("#E0AC85", "#1E88E5", "#3F5F8F", "#5D4037", "#4E342E", 1, false); // everyday: tee and jeans
            }
        }

        /// <summary>Clothes and trims over the body of a skin, on the bones of the figure.</summary>
        public static IEnumerable<Extra> SkinExtras(int id)
        {
            // Runs lazily, making each piece as the caller enumerates. Unlike SkinLook there is no
            // default: an unknown ID gets the everyday colours but no pieces.
            switch (id)
            {
                case 0:
                    // Positive z is the front of the figure. Flat pieces such as this one are only
                    // 0.01 deep and sit just over 0.1 forward, to lie on the chest.
                    yield return new Extra("Chest", "Print", "cube", "#FFFFFF", new Vector3(0f, 0.12f, 0.106f), new Vector3(0.14f, 0.08f, 0.01f));
                    yield return new Extra("Hips", "Belt", "cube", "#3E2723", new Vector3(0f, 0.06f, 0f), new Vector3(0.35f, 0.04f, 0.21f));
                    break;
                case 1:
                    yield return new Extra("Chest", "Hood", "sphere", "#B71C1C", new Vector3(0f, 0.25f, -0.1f), new Vector3(0.3f, 0.16f, 0.12f));
                    yield return new Extra("Spine", "Pocket", "cube", "#8E1B1B", new Vector3(0f, 0.08f, 0.1f), new Vector3(0.22f, 0.09f, 0.01f));
                    yield return new Extra("Chest", "Stripe", "cube", "#FFFFFF", new Vector3(0f, 0.16f, 0.107f), new Vector3(0.36f, 0.025f, 0.01f));
                    break;
                case 2:
                    yield return new Extra("Chest", "Shirt", "cube", "#FAFAFA", new Vector3(0f, 0.14f, 0.103f), new Vector3(0.1f, 0.2f, 0.01f));
                    // Layered over the shirt front: with unit cubes the shirt ends at z 0.108 and
                    // the tie at 0.115, so the two faces do not flicker against each other.
                    yield return new Extra("Chest", "Tie", "cube", "#B71C1C", new Vector3(0f, 0.12f, 0.11f), new Vector3(0.035f, 0.18f, 0.01f));
                    yield return new Extra("Hips", "Belt", "cube", "#000000", new Vector3(0f, 0.06f, 0f), new Vector3(0.35f, 0.035f, 0.21f));
                    break;
                case 3:
                    // Larger than the trims, as it wraps the whole chest. Its front is at z 0.125,
                    // and the pouch, reaching 0.15, stands out from it; a deeper vest would
                    // swallow the pouch.
                    yield return new Extra("Chest", "Vest", "cube", "#33401C", new Vector3(0f, 0.1f, 0f), new Vector3(0.41f, 0.27f, 0.25f));
                    yield return new Extra("Chest", "Pouch", "cube", "#2A3316", new Vector3(0.09f, 0.05f, 0.13f), new Vector3(0.08f, 0.07f, 0.04f));
                    yield return new Extra("Hips", "Belt", "cube", "#2E2A1E", new Vector3(0f, 0.06f, 0f), new Vector3(0.36f, 0.05f, 0.22f));
                    // Both boots use the same numbers, since a piece centred on x needs no
                    // mirroring.
                    yield return new Extra("LeftLowerLeg", "Boot", "cube", "#3E2C1C", new Vector3(0f, -0.33f, 0.01f), new Vector3(0.13f, 0.14f, 0.14f));
                    yield return new Extra("RightLowerLeg", "Boot", "cube", "#3E2C1C", new Vector3(0f, -0.33f, 0.01f), new Vector3(0.13f, 0.14f, 0.14f));
                    break;
                case 4:
                    // Hangs behind the back at negative z and is the one skin piece with a
                    // rotation. At 0.6 tall and centred at -0.05, it reaches from about 0.25 to
                    // -0.35 around the chest bone.
                    yield return new Extra("Chest", "Cape", "cube", "#B71C1C", new Vector3(0f, -0.05f, -0.13f), new Vector3(0.42f, 0.6f, 0.02f), new Vector3(-6f, 0f, 0f));
                    // Left is negative x, so the two pads differ only in that sign.
                    yield return new Extra("LeftShoulder", "Pad", "sphere", "#FFE082", new Vector3(-0.1f, 0.02f, 0f), new Vector3(0.14f, 0.08f, 0.14f));
                    yield return new Extra("RightShoulder", "Pad", "sphere", "#FFE082", new Vector3(0.1f, 0.02f, 0f), new Vector3(0.14f, 0.08f, 0.14f));
                    yield return new Extra("Head", "Glasses", "cube", "#111111", new Vector3(0f, 0.135f, 0.11f), new Vector3(0.17f, 0.04f, 0.02f));
                    yield return new Extra("Chest", "Star", "sphere", "#FFFFFF", new Vector3(0f, 0.13f, 0.11f), new Vector3(0.07f, 0.07f, 0.01f));
                    break;
                case 5:
                    yield return new Extra("Head", "Mask", "sphere", "#151018", new Vector3(0f, 0.09f, 0.02f), new Vector3(0.215f, 0.15f, 0.225f));
                    // Sits further forward than the mask's centre so that it shows through the
                    // face covering; moving or enlarging the mask means checking this depth.
                    yield return new Extra("Head", "Visor", "cube", "#00E5FF", new Vector3(0f, 0.135f, 0.11f), new Vector3(0.16f, 0.03f, 0.02f));
                    yield return new Extra("Chest", "Trim", "cube", "#B388FF", new Vector3(0f, 0.11f, 0.108f), new Vector3(0.04f, 0.25f, 0.01f));
                    // Takes the place of the belts of other skins, slightly larger than the
                    // everyday one: 0.36 by 0.22 against 0.35 by 0.21.
                    yield return new Extra("Hips", "Sash", "cube", "#7C4DFF", new Vector3(0f, 0.06f, 0f), new Vector3(0.36f, 0.05f, 0.22f));
                    yield return new Extra("LeftLowerArm", "Band", "cylinder", "#00E5FF", new Vector3(0f, -0.2f, 0f), new Vector3(0.085f, 0.02f, 0.085f));
                    yield return new Extra("RightLowerArm", "Band", "cylinder", "#00E5FF", new Vector3(0f, -0.2f, 0f), new Vector3(0.085f, 0.02f, 0.085f));
                    break;
            }
        }

        /// <summary>A primitive piece under a bone.</summary>
        public static Transform Piece(Transform parent, string name, string mesh, Color color, Vector3 position, Vector3 size, Vector3 rotation = default)
        {
            // The parent must exist, since its layer is read next.
            var go = new GameObject(name);
            // A new object does not take over its parent's layer, so it is copied; otherwise a
            // camera that draws only the character's layer would miss the piece.
            go.layer = parent.gameObject.layer;
            var t = go.transform;
            // Passing false drops the world pose, and the three local values set next then count
            // from the parent.
            t.SetParent(parent, false);
            t.localPosition = position;
            t.localRotation = Quaternion.Euler(rotation.x, rotation.y, rotation.z);
            // Size is applied as scale, so anything parented to a piece would be stretched with
            // it. Models therefore hang their pieces side by side under an unscaled root.
            t.localScale = size;
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            // A material for each piece, so tinting one leaves the others as they are.
            mr.material = new Material(color, name);
            return t;
        }

        /// <summary>
        /// Shorthand for the models below: takes the colour as text and drops the returned
        /// transform.
        /// </summary>
        private static void P(Transform t, string name, string mesh, string color, Vector3 pos, Vector3 size, Vector3 rot = default) => Piece(t, name, mesh, Html(color), pos, size, rot);

        /// <summary>A pistol model pointing along +z from the grip at its origin.</summary>
        public static GameObject Pistol(int id, Transform parent)
        {
            var go = new GameObject("Pistol " + id);
            // Has to come before the pieces are added, because each copies its layer from this
            // root.
            go.layer = parent.gameObject.layer;
            var t = go.transform;
            t.SetParent(parent, false);
            // With this turn, the y of a cylinder's size runs along the barrel, while x and z give
            // its thickness.
            var bar = new Vector3(90f, 0f, 0f); // cylinders stand on y; lay the barrel along z
            switch (id)
            {
                case 1: // revolver: silver, long round barrel, drum
                    P(t, "Grip", "cube", "#6D4C41", new Vector3(0f, -0.04f, -0.02f), new Vector3(0.03f, 0.09f, 0.04f), new Vector3(-15f, 0f, 0f));
                    P(t, "Frame", "cube", "#B0BEC5", new Vector3(0f, 0.02f, 0.04f), new Vector3(0.03f, 0.04f, 0.08f));
                    // Wider than the frame, 0.055 against 0.03, so the drum bulges out on both
                    // sides.
                    P(t, "Drum", "cylinder", "#CFD8DC", new Vector3(0f, 0.02f, 0.05f), new Vector3(0.055f, 0.025f, 0.055f), bar);
                    P(t, "Barrel", "cylinder", "#ECEFF1", new Vector3(0f, 0.03f, 0.16f), new Vector3(0.02f, 0.08f, 0.02f), bar);
                    break;
                case 2: // desert eagle: big, sand coloured, square slide
                    P(t, "Grip", "cube", "#4E4A3A", new Vector3(0f, -0.05f, -0.02f), new Vector3(0.04f, 0.11f, 0.05f), new Vector3(-12f, 0f, 0f));
                    P(t, "Slide", "cube", "#C8B88A", new Vector3(0f, 0.03f, 0.07f), new Vector3(0.045f, 0.05f, 0.2f));
                    // Starts at z 0.165 while the slide ends at 0.17; the small overlap leaves no
                    // gap between them.
                    P(t, "Muzzle", "cube", "#A1906A", new Vector3(0f, 0.03f, 0.175f), new Vector3(0.04f, 0.035f, 0.02f));
                    break;
                case 3: // golden pistol with a long slide and a red sight
                    P(t, "Grip", "cube", "#FFFFFF", new Vector3(0f, -0.045f, -0.02f), new Vector3(0.032f, 0.1f, 0.045f), new Vector3(-12f, 0f, 0f));
                    P(t, "Slide", "cube", "#FFC107", new Vector3(0f, 0.025f, 0.07f), new Vector3(0.035f, 0.04f, 0.19f));
                    P(t, "Barrel", "cylinder", "#FFD54F", new Vector3(0f, 0.015f, 0.18f), new Vector3(0.018f, 0.03f, 0.018f), bar);
                    // The slide's top is at 0.045 and the sight starts at 0.0425, so it is sunk in
                    // a little and does not float.
                    P(t, "Sight", "cube", "#FF1744", new Vector3(0f, 0.05f, 0.12f), new Vector3(0.01f, 0.015f, 0.02f));
                    break;
                // Also the model for ID 0 and for an unknown ID, so a pistol is built whatever the
                // number.
                default: // compact black service pistol
                    P(t, "Grip", "cube", "#212121", new Vector3(0f, -0.04f, -0.02f), new Vector3(0.03f, 0.09f, 0.04f), new Vector3(-12f, 0f, 0f));
                    P(t, "Slide", "cube", "#37474F", new Vector3(0f, 0.02f, 0.04f), new Vector3(0.032f, 0.04f, 0.13f));
                    break;
            }
            return go;
        }

        /// <summary>A hat sitting on the head attach point (the top of the head).</summary>
        public static GameObject Hat(int id, Transform parent)
        {
            // Built like a pistol, with an unscaled root that takes the parent's layer first. The
            // origin is the attach point, so negative heights pull a hat down over the head.
            var go = new GameObject("Hat " + id);
            go.layer = parent.gameObject.layer;
            var t = go.transform;
            t.SetParent(parent, false);
            switch (id)
            {
                case 1: // fedora: grey crown with a black band and a wide brim
                    P(t, "Brim", "cylinder", "#455A64", new Vector3(0f, -0.04f, 0f), new Vector3(0.36f, 0.008f, 0.36f));
                    P(t, "Crown", "cylinder", "#546E7A", new Vector3(0f, 0.02f, 0f), new Vector3(0.22f, 0.06f, 0.22f));
                    // Just wider than the crown, 0.225 against 0.22; at an equal width the band
                    // would be lost in it. The cowboy hat keeps the same margin.
                    P(t, "Band", "cylinder", "#111111", new Vector3(0f, -0.02f, 0f), new Vector3(0.225f, 0.015f, 0.225f));
                    break;
                case 2: // beanie: knitted dome with a folded rim and a bobble
                    P(t, "Dome", "sphere", "#2E7D32", new Vector3(0f, -0.03f, -0.005f), new Vector3(0.235f, 0.2f, 0.25f));
                    P(t, "Rim", "cylinder", "#1B5E20", new Vector3(0f, -0.07f, -0.005f), new Vector3(0.24f, 0.03f, 0.255f));
                    P(t, "Bobble", "sphere", "#FFEB3B", new Vector3(0f, 0.075f, 0f), new Vector3(0.07f, 0.07f, 0.07f));
                    break;
                case 3: // cowboy hat: tan, very wide brim
                    // Wider across than front to back, 0.46 against 0.42, which makes the brim
                    // oval.
                    P(t, "Brim", "cylinder", "#A1887F", new Vector3(0f, -0.045f, 0f), new Vector3(0.46f, 0.01f, 0.42f));
                    P(t, "Crown", "cylinder", "#8D6E63", new Vector3(0f, 0.025f, 0f), new Vector3(0.2f, 0.07f, 0.22f));
                    P(t, "Band", "cylinder", "#4E342E", new Vector3(0f, -0.025f, 0f), new Vector3(0.205f, 0.012f, 0.225f));
                    break;
                default: // flat cap with a peak
                    P(t, "Cap", "sphere", "#1565C0", new Vector3(0f, -0.03f, -0.005f), new Vector3(0.235f, 0.12f, 0.25f));
                    // Reaches from z 0.08 to 0.18, out over the face.
                    P(t, "Peak", "cube", "#0D47A1", new Vector3(0f, -0.055f, 0.13f), new Vector3(0.18f, 0.015f, 0.1f));
                    break;
            }
            return go;
        }
    }
}
