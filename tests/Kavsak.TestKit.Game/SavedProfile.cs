using System.IO;
using Kavsak.Game.Core;

namespace Kavsak.TestKit.Game
{
    /// <summary>The profile in a data folder, in the game's own file format and with its default key.</summary>
    public static class SavedProfile
    {
        public static PlayerAttributes Read(string dataDir) =>
            XmlManager.Decode(File.ReadAllBytes(Path.Combine(dataDir, XmlManager.FileName)), GameSettings.DefaultSaveKey);

        /// <summary>Puts a profile in place as the game would have saved it.</summary>
        public static void Write(string dataDir, PlayerAttributes profile) =>
            File.WriteAllBytes(Path.Combine(dataDir, XmlManager.FileName), SaveCipher.Encrypt(ProfileXml.Encode(profile), GameSettings.DefaultSaveKey));
    }
}
