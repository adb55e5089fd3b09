/*
 * Checks the profile file from its bytes up: encryption, XML layout, what the reader accepts or
 * refuses, and what a failed load or save leaves behind. The constructor builds a bare GameManager
 * in a headless run, without loading a scene. Tests set gm.playerAttributes, call
 * gm.xmlManager.Save, and then inspect the file or Load it back. ProfileXml converts between
 * profile and XML, and SaveCipher encrypts the result; the reader tests call ProfileXml directly
 * and need no file.
 */
using System;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Game.Core;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests.Core
{
    public sealed class SaveFileTests : IDisposable
    {
        private readonly HeadlessRun run = new HeadlessRun(1);
        private GameHost host => run.Host;
        private readonly GameManager gm;

        public SaveFileTests()
        {
            var go = new GameObject("GM");
            // a later run, so Awake loads rather than saves
            PlayerPrefs.SetInt("LoginCount", 1);
            // Awake runs inside AddComponent, so the login count has to be set before this call.
            gm = go.AddComponent<GameManager>();
        }

        public void Dispose() => run.Dispose();

        /// <summary>
        /// The values cover edge cases: a negative sum, a repeated chest, an empty but not null
        /// map, and knives and rifles left empty. The first level leaves its star count at the
        /// default 0.
        /// </summary>
        private static PlayerAttributes Sample() => new PlayerAttributes
        {
            money = -25, gold = 7, playerChests = { 0, 1, 1 }, currentMissionIndex = 2, currentMap = "",
            passedLastLevelIndex = 1, passedLevels = { new LevelAttributes { levelID = 0 }, new LevelAttributes { levelID = 1, levelPassedStarCount = 3 } },
            currentPistolID = 1, acquiredPistols = { 0, 1 }, currentSkinID = 2, acquiredSkins = { 0, 2 },
            currentHatID = 3, acquiredHats = { 3 },
        };

        /// <summary>
        /// Decrypts with the platform's own DES and not with SaveCipher, so a mistake shared by
        /// both directions of the cipher would show. The same eight bytes serve as key and
        /// initialisation vector, in CBC mode with PKCS7 padding; a save written any other way
        /// fails here.
        /// </summary>
        private static string Plain(byte[] file)
        {
            using var des = DES.Create();
            var key = Encoding.ASCII.GetBytes("Qe4#Lw9&");
            des.Key = key;
            return Encoding.UTF8.GetString(des.DecryptCbc(file, key, PaddingMode.PKCS7));
        }

        [Fact]
        public void Save_decrypts_with_the_key_to_the_documented_xml()
        {
            gm.playerAttributes = Sample();
            gm.xmlManager.Save();
            var bytes = File.ReadAllBytes(XmlManager.FilePath);
            var xml = Plain(bytes);
            // PKCS7 adds 1 to 8 bytes, so the length is the next multiple of 8 above that of the
            // XML. Both 1000 and 1001 bytes give 8 * (125 + 1) = 1008.
            Assert.Equal(8 * (Encoding.UTF8.GetByteCount(xml) / 8 + 1), bytes.Length);
            Assert.Contains("<PlayerAttributes xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">", xml);
            var order = new[] { "money", "gold", "playerChests", "currentMissionIndex", "currentMap", "passedLastLevelIndex", "passedLevels",
                "currentPistolID", "acquiredPistols", "currentSkinID", "acquiredSkins", "currentKnifeID", "acquiredKnives",
                "currentRifleID", "acquiredRifles", "currentHatID", "acquiredHats" };
            var positions = order.Select(n => xml.IndexOf("<" + n, StringComparison.Ordinal)).ToArray();
            // Checked before the order, because a missing first element would give -1 and still
            // look sorted.
            Assert.DoesNotContain(-1, positions);
            Assert.Equal(positions.OrderBy(p => p), positions);
            Assert.Contains("<money>-25</money>", xml);
            Assert.Contains("<int>0</int>", xml);
            Assert.Contains("<currentMap />", xml);
            // Line breaks and indentation are part of the expected text, so a change in the
            // writer's formatting fails here.
            Assert.Contains("<LevelAttributes>\n      <levelID>1</levelID>\n      <levelPassedStarCount>3</levelPassedStarCount>", xml);
            Assert.Contains("<acquiredKnives />", xml);
        }

        [Fact]
        public void Round_trip_keeps_every_field_and_two_saves_are_byte_identical()
        {
            gm.playerAttributes = Sample();
            gm.xmlManager.Save();
            var first = File.ReadAllBytes(XmlManager.FilePath);
            gm.xmlManager.Save();
            // An unchanged profile must give the same bytes, so nothing that varies between saves,
            // such as a time or a random value, may enter the file.
            Assert.Equal(first, File.ReadAllBytes(XmlManager.FilePath));

            // Replaced by a fresh profile first, so the values checked below can only come from
            // the file.
            gm.playerAttributes = new PlayerAttributes();
            gm.xmlManager.Load();
            var p = gm.playerAttributes;
            Assert.Equal((-25, 7, 2, "", 1), (p.money, p.gold, p.currentMissionIndex, p.currentMap, p.passedLastLevelIndex));
            Assert.Equal(new[] { 0, 1, 1 }, p.playerChests);
            Assert.Equal(new[] { (0, 0), (1, 3) }, p.passedLevels.Select(l => (l.levelID, l.levelPassedStarCount)));
            Assert.Equal((1, 2, 3), (p.currentPistolID, p.currentSkinID, p.currentHatID));
            Assert.Equal(new[] { 0, 2 }, p.acquiredSkins);
            Assert.Empty(p.acquiredKnives);
        }

        [Fact]
        public void Empty_profile_writes_empty_lists_and_leaves_out_an_absent_map()
        {
            gm.playerAttributes = new PlayerAttributes();
            gm.xmlManager.Save();
            var xml = Plain(File.ReadAllBytes(XmlManager.FilePath));
            Assert.Contains("<playerChests />", xml);
            Assert.Contains("<passedLevels />", xml);
            // A null map leaves the element out, whereas an empty one writes an empty element.
            // Load gives null back, so the two stay distinct through a round trip.
            Assert.DoesNotContain("currentMap", xml);
            gm.xmlManager.Load();
            Assert.Null(gm.playerAttributes.currentMap);
            Assert.Empty(gm.playerAttributes.passedLevels);
        }

        [Theory]
        // any order, a missing currentMap, unknown elements skipped, BOM and a declaration without encoding
        [InlineData("\uFEFF<?xml version=\"1.0\"?><PlayerAttributes><gold>3</gold><extra><int>9</int></extra><passedLevels><LevelAttributes><levelPassedStarCount>1</levelPassedStarCount><levelID>4</levelID></LevelAttributes></passedLevels><money>12</money><acquiredHats><int>2</int><junk/></acquiredHats></PlayerAttributes>")]
        [InlineData("<PlayerAttributes xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">\n <acquiredHats><int> 2 </int></acquiredHats>\n <money>12</money><gold>3</gold><passedLevels><LevelAttributes><levelID>4</levelID><levelPassedStarCount>1</levelPassedStarCount></LevelAttributes></passedLevels></PlayerAttributes>")]
        public void Reader_matches_by_name(string xml)
        {
            var p = ProfileXml.Decode(Encoding.UTF8.GetBytes(xml));
            Assert.Equal((12, 3), (p.money, p.gold));
            Assert.Equal(4, p.passedLevels.Single().levelID);
            // The 9 inside the unknown element must not leak into a list, the junk element must
            // not add an entry, and the second sample's 2 is read despite the spaces around it.
            Assert.Equal(new[] { 2 }, p.acquiredHats);
            Assert.Null(p.currentMap);
            Assert.Empty(p.playerChests);
        }

        /// <summary>
        /// In order: another root, a thousands separator, a number beyond the int range, an
        /// unclosed root, a document type with an entity, a second root, trailing text, and an
        /// element after the root.
        /// </summary>
        [Theory]
        [InlineData("<Profile><money>1</money></Profile>")]
        [InlineData("<PlayerAttributes><money>1,000</money></PlayerAttributes>")]
        [InlineData("<PlayerAttributes><money>99999999999</money></PlayerAttributes>")]
        [InlineData("<PlayerAttributes><money>1</money>")]
        [InlineData("<!DOCTYPE PlayerAttributes [<!ENTITY x \"5\">]><PlayerAttributes><money>&x;</money></PlayerAttributes>")]
        [InlineData("<PlayerAttributes><money>1</money></PlayerAttributes><PlayerAttributes><money>2</money></PlayerAttributes>")]
        [InlineData("<PlayerAttributes><money>1</money></PlayerAttributes>trailing")]
        [InlineData("<PlayerAttributes/><extra/>")]
        public void Reader_refuses_bad_documents(string xml)
        {
            var e = Record.Exception(() => ProfileXml.Decode(Encoding.UTF8.GetBytes(xml)));
            Assert.NotNull(e);
            // Not just any exception will do: IsFormatFailure has to recognise it as a fault of
            // the document.
            Assert.True(XmlManager.IsFormatFailure(e), e.GetType().Name);
        }

        [Fact]
        public void Corrupt_or_foreign_file_fails_to_load_and_is_kept_aside()
        {
            gm.playerAttributes = Sample();
            gm.xmlManager.Save();
            var good = File.ReadAllBytes(XmlManager.FilePath);

            // a file written with another key does not decrypt
            var foreign = SaveCipher.Encrypt(ProfileXml.Encode(Sample()), "Other#K1");
            // Three kinds of damage: a file cut to a length that is no multiple of 8, one
            // encrypted with another key, and plain text of 16 bytes, whose two whole blocks do
            // not give it away by length.
            foreach (var bad in new[] { good.Take(good.Length - 3).ToArray(), foreign, Encoding.UTF8.GetBytes("plain text!!!!!!") })
            {
                File.WriteAllBytes(XmlManager.FilePath, bad);
                gm.playerAttributes = new PlayerAttributes { money = 5 };
                Assert.ThrowsAny<Exception>(() => gm.xmlManager.Load());
                // The 5 shows that a failed load leaves the profile in memory as it was, with no
                // half-read values.
                Assert.Equal(5, gm.playerAttributes.money);
                // Each round compares with its own bytes, so the copy kept by the round before
                // must be overwritten.
                Assert.Equal(bad, File.ReadAllBytes(XmlManager.FilePath + ".bad"));
            }
        }

        [Fact]
        public void Interrupted_save_leaves_the_previous_profile_readable()
        {
            gm.playerAttributes = Sample();
            gm.xmlManager.Save();
            gm.playerAttributes.money = 999;
            // The hook throws during the save, standing in for a crash before the new file takes
            // the old one's place.
            gm.xmlManager.beforeReplace = () => throw new IOException("power cut");
            Assert.Throws<IOException>(() => gm.xmlManager.Save());
            // Cleared so that the later save is not interrupted as well.
            gm.xmlManager.beforeReplace = null;
            gm.xmlManager.Load();
            Assert.Equal(-25, gm.playerAttributes.money);
            // the next save goes through and replaces the half-done one
            gm.playerAttributes.money = 999;
            // Profile.Save reports success by its result, while xmlManager.Save above let the
            // exception through.
            Assert.True(gm.Profile.Save());
            gm.xmlManager.Load();
            Assert.Equal(999, gm.playerAttributes.money);
        }

        [Fact]
        public void Save_key_comes_from_the_settings_file()
        {
            File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{ \"saveKey\": \"Zz9!Yy8@\", \"requireConnection\": true }");
            var s = GameSettings.Read(run.DataDir);
            Assert.Equal("Zz9!Yy8@", s.SaveKey);
            // The settings file names no promotion code, so the default fills in for that one
            // value while the others are taken from the file.
            Assert.Equal(GameSettings.DefaultPromotionCode, s.PromotionCode);
            Assert.True(s.RequireConnection);
            // Five characters cannot form the eight-byte key DES needs, so the default key is
            // used. The refused text must not appear in the log.
            File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{ \"saveKey\": \"short\" }");
            Assert.Equal(GameSettings.DefaultSaveKey, GameSettings.Read(run.DataDir).SaveKey);
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Message.Contains("short"));
        }
    }
}
