/*
 * Checks the static Core services: the salted MD5, the byte cipher, and the ids and key derived
 * from the configuration asset. Expected values are worked out apart from Core, with HandCipher
 * and the known KeyText and SaltText or with a local hash. The last tests replace the asset or
 * hide it, to check that an error is logged and a placeholder key keeps the cipher usable.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Vardek;

namespace Framework.Tests.Storage;

using Core = Vardek.Core;

public sealed class CoreTests : StorageFixture
{
    /// <summary>
    /// The last two rows share a hash because only the joined text counts: abc with def is the same
    /// input as abcdef with no salt.
    /// </summary>
    [Theory]
    [InlineData("", "", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "def", "E80B5017098950FC58AAD83C8C14978E")]
    [InlineData("abcdef", "", "E80B5017098950FC58AAD83C8C14978E")]
    public void ComputeMD5_HashesTheConcatenation_InUpperCaseHex(string str, string salt, string expected)
    {
        Assert.Equal(expected, Core.ComputeMD5(str, salt));
    }

    [Fact]
    public void Encrypt_AddsTheRepeatingKey_AndDecryptUndoesIt()
    {
        // Three key lengths and five more bytes make the key repeat and stop partway through. The
        // cast wraps the products, so index 7 gives 259 - 256 = 3.
        var data = Enumerable.Range(0, KeyText.Length * 3 + 5).Select(i => (byte)(i * 37)).ToArray();
        var copy = (byte[])data.Clone();

        var cipher = Core.Encrypt(data);

        Assert.Equal(copy, data); // the input is left alone
        Assert.Equal(HandCipher(data), cipher);
        Assert.Equal(data, Core.Decrypt(cipher));
        Assert.Empty(Core.Encrypt(Array.Empty<byte>()));
    }

    [Fact]
    public void Initialisation_DerivesTheIds_AndForgetsTheSecrets()
    {
        var core = Core.Instance;

        Assert.Equal(DeviceInfo.UniqueIdentifier, Core.BaseDeviceId);
        Assert.Equal(Hash(Core.BaseDeviceId + SaltText), Core.DeviceId);
        // The salt is hashed with itself appended, and the device id is the hash of the base id
        // followed by the raw salt, not the hashed one.
        Assert.Equal(Hash(SaltText + SaltText), Core.Salt);
        Assert.Equal(Encoding.ASCII.GetBytes(KeyText), Core.CryptoKey);
        // Once the values are derived, the asset's own text fields are blanked, so they cannot be
        // read again from the instance.
        Assert.Equal("", core.securityOptions.cryptokey);
        Assert.Equal("", core.securityOptions.salt);

        static string Hash(string s) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(s)));
    }

    [Fact]
    public void DeviceId_StaysTheSame_AcrossRestarts()
    {
        var first = Core.DeviceId;
        Restart();
        Assert.Equal(first, Core.DeviceId);
    }

    /// <summary>
    /// Flips the first byte of the returned array; the cipher must still use the untouched key.
    /// </summary>
    [Fact]
    public void CryptoKey_HandsOutACopy()
    {
        Core.CryptoKey[0] ^= 0xFF;
        Assert.Equal(HandCipher(new byte[] { 1, 2, 3 }), Core.Encrypt(new byte[] { 1, 2, 3 }));
    }

    [Fact]
    public void EmptyKey_IsLogged_AndThePlaceholderKeepsTheCipherWorking()
    {
        // Capturing starts before the asset is installed, so an error logged during installation
        // is caught.
        using var log = Log.Capture();
        var asset = new Core();
        asset.securityOptions.cryptokey = "";
        Core.UseForTests(asset);

        Assert.True(log.Contains(LogLevel.Error, "crypto key is empty"));
        var data = new byte[] { 9, 8, 7 };
        Assert.Equal(data, Core.Decrypt(Core.Encrypt(data)));
        Assert.NotEmpty(Core.CryptoKey);
    }

    [Fact]
    public void MissingAsset_IsLogged_AndThePlaceholderKeyStandsIn()
    {
        var root = Resources.Root;
        try
        {
            // The test's data folder holds no Configs/Core, so the load fails. The root is static,
            // so the finally block puts it back for later tests.
            Resources.Root = DataDir;
            using var log = Log.Capture();
            Assert.Equal(System.Text.Encoding.ASCII.GetBytes(new Core.SecurityOptions().cryptokey), Core.CryptoKey);
            Assert.True(log.Contains(LogLevel.Error, "Configs/Core is missing"));
        }
        finally
        {
            Resources.Root = root;
        }
    }
}
