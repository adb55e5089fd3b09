/*
 * Encrypts and decrypts the save file's bytes with a key given as text. Encrypt and Decrypt both
 * get a configured DES object from Make, which checks the key through KeyBytes, and dispose it
 * after the single call.
 */
using System;
using System.Security.Cryptography;
using System.Text;

namespace Kavsak.Game.Core
{
    /// <summary>DES in CBC mode with PKCS#7 padding; the key's 8 ASCII bytes are both key and IV.</summary>
    public static class SaveCipher
    {
        public static bool IsValidKey(string key)
        {
            if (key == null || key.Length != 8) return false;
            // Encoding.ASCII would replace a character above 127 with a question mark, so
            // different keys would give the same bytes.
            foreach (char c in key) if (c > 127) return false;
            return true;
        }

        private static byte[] KeyBytes(string key)
        {
            if (!IsValidKey(key)) throw new ArgumentException("the save-file key must be 8 ASCII characters");
            return Encoding.ASCII.GetBytes(key);
        }

#pragma warning disable CA5351 // the file format is DES; it hides the profile from casual editing, nothing more
        private static DES Make(string key)
        {
            var des = DES.Create();
            des.Mode = CipherMode.CBC;
            des.Padding = PaddingMode.PKCS7;
            des.Key = KeyBytes(key);
            des.IV = KeyBytes(key);
            return des;
        }
#pragma warning restore CA5351

        public static byte[] Encrypt(byte[] plain, string key)
        {
            using var des = Make(key);
            return des.EncryptCbc(plain, des.IV, PaddingMode.PKCS7);
        }

        /// <summary>Throws <see cref="CryptographicException"/> for a length not a multiple of 8 or bad padding.</summary>
        public static byte[] Decrypt(byte[] cipher, string key)
        {
            // Padding adds 1 to 8 bytes, so Encrypt's output is never empty: 13 bytes become 16,
            // and 16 become 24. XmlManager treats this exception type as an unreadable file and
            // keeps a copy.
            if (cipher.Length == 0 || cipher.Length % 8 != 0) throw new CryptographicException("the save file's length is not a whole number of DES blocks");
            using var des = Make(key);
            return des.DecryptCbc(cipher, des.IV, PaddingMode.PKCS7);
        }
    }
}
