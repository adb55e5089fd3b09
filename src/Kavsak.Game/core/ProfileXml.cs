/*
 * Turns a PlayerAttributes into UTF-8 XML bytes with Encode and builds one from such bytes with
 * Decode; XmlManager runs the bytes through SaveCipher on the way to and from the disk. Both sides
 * name the elements by the same string literals, so a field added or renamed in one must be
 * changed in the other. Decoding moves a single forward-only XmlReader: ReadInt, ReadIntList and
 * ReadLevels are entered on an element's start tag and leave the reader just past that element.
 * Decode's loop relies on this to find the next field without reading ahead.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Xml;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// The profile's XML text: root PlayerAttributes with the schema namespace declarations, one element per
    /// field in field order. Reading matches elements by name, skips unknown ones and refuses DTDs.
    /// </summary>
    public static class ProfileXml
    {
        private const string Xsi = "http://www.w3.org/2001/XMLSchema-instance";
        private const string Xsd = "http://www.w3.org/2001/XMLSchema";

        /// <summary>
        /// Throws for a null profile, but accepts null members: a null list is written as an empty
        /// element, and a null currentMap is left out.
        /// </summary>
        public static byte[] Encode(PlayerAttributes p)
        {
            if (p == null) throw new ArgumentNullException(nameof(p));
            using var ms = new MemoryStream(2048);
            // UTF8Encoding(false) leaves out the byte order mark, and the fixed newline keeps the
            // bytes the same on every platform.
            var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false), NewLineChars = "\n" };
            // The writer buffers its output, so this block must close before ms.ToArray below, or
            // the end of the document could be missing from the result.
            using (var w = XmlWriter.Create(ms, settings))
            {
                w.WriteStartDocument();
                w.WriteStartElement("PlayerAttributes");
                w.WriteAttributeString("xmlns", "xsi", null, Xsi);
                w.WriteAttributeString("xmlns", "xsd", null, Xsd);
                Int(w, "money", p.money);
                Int(w, "gold", p.gold);
                IntList(w, "playerChests", p.playerChests);
                Int(w, "currentMissionIndex", p.currentMissionIndex);
                // Leaving the element out keeps null apart from an empty string: on reading, a
                // missing element leaves the constructor's value, while an empty one gives an
                // empty string.
                if (p.currentMap != null) w.WriteElementString("currentMap", p.currentMap);
                Int(w, "passedLastLevelIndex", p.passedLastLevelIndex);
                w.WriteStartElement("passedLevels");
                if (p.passedLevels != null)
                    foreach (var l in p.passedLevels)
                    {
                        w.WriteStartElement("LevelAttributes");
                        Int(w, "levelID", l.levelID);
                        Int(w, "levelPassedStarCount", l.levelPassedStarCount);
                        w.WriteEndElement();
                    }
                w.WriteEndElement();
                Int(w, "currentPistolID", p.currentPistolID);
                IntList(w, "acquiredPistols", p.acquiredPistols);
                Int(w, "currentSkinID", p.currentSkinID);
                IntList(w, "acquiredSkins", p.acquiredSkins);
                Int(w, "currentKnifeID", p.currentKnifeID);
                IntList(w, "acquiredKnives", p.acquiredKnives);
                Int(w, "currentRifleID", p.currentRifleID);
                IntList(w, "acquiredRifles", p.acquiredRifles);
                Int(w, "currentHatID", p.currentHatID);
                IntList(w, "acquiredHats", p.acquiredHats);
                w.WriteEndElement();
                w.WriteEndDocument();
            }
            return ms.ToArray();
        }

        /// <summary>
        /// The invariant culture matches the one ReadInt parses with, so a negative number survives
        /// a change of system language.
        /// </summary>
        private static void Int(XmlWriter w, string name, int v) => w.WriteElementString(name, v.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// Writes one child element named int per value, in list order: a list of 3 and 7 gives two
        /// children, 3 then 7. Duplicates are kept.
        /// </summary>
        private static void IntList(XmlWriter w, string name, List<int> list)
        {
            w.WriteStartElement(name);
            if (list != null) foreach (var v in list) Int(w, "int", v);
            w.WriteEndElement();
        }

        /// <summary>Parses a profile; throws <see cref="FormatException"/> for a bad root or number, XmlException for bad XML.</summary>
        public static PlayerAttributes Decode(byte[] xml)
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreWhitespace = true,
                IgnoreProcessingInstructions = true,
            };
            using var ms = new MemoryStream(xml, false);
            using var r = XmlReader.Create(ms, settings);
            r.MoveToContent();
            // The namespace must be empty as well. The xsi and xsd declarations that Encode writes
            // only define prefixes, so they do not put the root in a namespace.
            if (r.NodeType != XmlNodeType.Element || r.LocalName != "PlayerAttributes" || r.NamespaceURI.Length != 0)
                throw new FormatException("the root element is not PlayerAttributes");
            var p = new PlayerAttributes();
            // A self-closed root has no fields and no end tag, so the result is a profile with the
            // constructor's values.
            if (r.IsEmptyElement) { r.Read(); return EndOfDocument(r, p); }
            r.ReadStartElement();
            // Nothing advances the reader at the end of a pass, because each case already leaves
            // it on the next sibling; one more Read here would lose a field.
            while (r.NodeType != XmlNodeType.EndElement && !r.EOF)
            {
                if (r.NodeType != XmlNodeType.Element) { r.Read(); continue; }
                // Fields may come in any order, and a missing one keeps the constructor's value.
                // If a single-value field is repeated the last one wins, while a repeated list
                // adds to the same list.
                switch (r.LocalName)
                {
                    case "money": p.money = ReadInt(r); break;
                    case "gold": p.gold = ReadInt(r); break;
                    case "playerChests": ReadIntList(r, p.playerChests); break;
                    case "currentMissionIndex": p.currentMissionIndex = ReadInt(r); break;
                    case "currentMap": p.currentMap = r.ReadElementContentAsString(); break;
                    case "passedLastLevelIndex": p.passedLastLevelIndex = ReadInt(r); break;
                    case "passedLevels": ReadLevels(r, p.passedLevels); break;
                    case "currentPistolID": p.currentPistolID = ReadInt(r); break;
                    case "acquiredPistols": ReadIntList(r, p.acquiredPistols); break;
                    case "currentSkinID": p.currentSkinID = ReadInt(r); break;
                    case "acquiredSkins": ReadIntList(r, p.acquiredSkins); break;
                    case "currentKnifeID": p.currentKnifeID = ReadInt(r); break;
                    case "acquiredKnives": ReadIntList(r, p.acquiredKnives); break;
                    case "currentRifleID": p.currentRifleID = ReadInt(r); break;
                    case "acquiredRifles": ReadIntList(r, p.acquiredRifles); break;
                    case "currentHatID": p.currentHatID = ReadInt(r); break;
                    case "acquiredHats": ReadIntList(r, p.acquiredHats); break;
                    // Skip passes over the whole subtree, so a nested element that happens to be
                    // called money is not taken for the field.
                    default: r.Skip(); break;
                }
            }
            if (r.NodeType == XmlNodeType.EndElement) r.ReadEndElement();
            return EndOfDocument(r, p);
        }

        // a second root or trailing text means the file is not the document we wrote: refuse it like any malformed file
        private static PlayerAttributes EndOfDocument(XmlReader r, PlayerAttributes p)
        {
            // Reading on to the end also makes the reader check the remaining bytes, so malformed
            // content after the root raises XmlException instead of going unnoticed.
            while (!r.EOF)
            {
                if (r.NodeType == XmlNodeType.Element || r.NodeType == XmlNodeType.Text || r.NodeType == XmlNodeType.CDATA)
                    throw new FormatException("there is more after the PlayerAttributes element");
                if (!r.Read()) break;
            }
            return p;
        }

        private static int ReadInt(XmlReader r)
        {
            // Taken before the content is read, since that call moves the reader past the element
            // and the error message needs this name.
            string name = r.LocalName;
            string s = r.ReadElementContentAsString();
            // The style allows only a sign and digits, hence the Trim: -12 with spaces around it
            // is read, while 1.5, an empty text or 2147483648, one above the int range, throws
            // FormatException.
            if (!int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw new FormatException("element " + name + " does not hold a whole number");
            return v;
        }

        /// <summary>
        /// Appends to the given list without clearing it.
        /// </summary>
        private static void ReadIntList(XmlReader r, List<int> into)
        {
            // A self-closed element has no end tag. Without this return the loop would run on into
            // the parent's next fields and skip them as unknown.
            if (r.IsEmptyElement) { r.Read(); return; }
            r.ReadStartElement();
            while (r.NodeType != XmlNodeType.EndElement && !r.EOF)
            {
                if (r.NodeType == XmlNodeType.Element && r.LocalName == "int") into.Add(ReadInt(r));
                else r.Skip();
            }
            r.ReadEndElement();
        }

        private static void ReadLevels(XmlReader r, List<LevelAttributes> into)
        {
            if (r.IsEmptyElement) { r.Read(); return; }
            r.ReadStartElement();
            while (r.NodeType != XmlNodeType.EndElement && !r.EOF)
            {
                if (r.NodeType != XmlNodeType.Element || r.LocalName != "LevelAttributes") { r.Skip(); continue; }
                var l = new LevelAttributes();
                // A self-closed level still counts as an entry and is added with its constructor's
                // values.
                if (r.IsEmptyElement) { r.Read(); into.Add(l); continue; }
                r.ReadStartElement();
                while (r.NodeType != XmlNodeType.EndElement && !r.EOF)
                {
                    if (r.NodeType != XmlNodeType.Element) { r.Read(); continue; }
                    if (r.LocalName == "levelID") l.levelID = ReadInt(r);
                    else if (r.LocalName == "levelPassedStarCount") l.levelPassedStarCount = ReadInt(r);
                    else r.Skip();
                }
                r.ReadEndElement();
                // Added only once its end tag has been read, whichever of the two fields were
                // present.
                into.Add(l);
            }
            r.ReadEndElement();
        }
    }
}
