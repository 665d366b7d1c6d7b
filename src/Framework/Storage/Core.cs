using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Vardek;

/// <summary>
/// Security configuration ("Configs/Core"): the cipher key, the salted device id and the MD5 helper
/// behind every protected file and preference entry. Loaded and initialised on first use; the key
/// then stays the same for the life of the process.
/// </summary>
public sealed class Core : ConfigAsset
{
    public const string AssetPath = "Configs/Core";

    /// <summary>Secrets set in the asset. Cleared in memory once the key and hashes are derived.</summary>
    [Serializable]
    public sealed class SecurityOptions
    {
        public string cryptokey = "Enter a crypto key here";
        public string salt = "Set salt now";
    }

    /// <summary>Online identity set in the asset; exposed, not used by the game.</summary>
    [Serializable]
    public sealed class OnlineOptions
    {
        public int gameId;
        public string onlineDomain = "online.vardek.invalid";
    }

    public SecurityOptions securityOptions = new();
    public OnlineOptions onlineOptions = new();
    [NonSerialized] string _baseDeviceId = string.Empty;
    [NonSerialized] string _deviceId = string.Empty;
    [NonSerialized] string _hashsalt = string.Empty;
    [NonSerialized] byte[] _cryptoKey = Array.Empty<byte>();
    /// <summary>
    /// The asset registered with this game's runtime, loaded, initialised and registered on first use: a new game
    /// (or test) loads and initialises the file again.
    /// </summary>
    public static Core Instance
    {
        get
        {
            var services = EngineRuntime.Current.Services;
            var loaded = services.Find<Core>();
            return IsNullOrDead(loaded) ? services.Add(LoadAndInitialize()) : loaded!;
        }
    }

    public static string DeviceId => Instance._deviceId;
    public static string BaseDeviceId => Instance._baseDeviceId;
    public static int GameId => Instance.onlineOptions.gameId;
    public static string OnlineDomain => Instance.onlineOptions.onlineDomain;

    /// <summary>The hashed salt; the salt itself is never handed out.</summary>
    public static string Salt => Instance._hashsalt;

    /// <summary>A copy of the cipher key, so no caller can change the key of the running game.</summary>
    public static byte[] CryptoKey => (byte[])Instance._cryptoKey.Clone();

    /// <summary>MD5 of the ASCII bytes of str followed by salt, as 32 upper-case hex digits.</summary>
    public static string ComputeMD5(string str, string salt)
    {
        var bytes = Encoding.ASCII.GetBytes((str ?? string.Empty) + (salt ?? string.Empty));
        return Convert.ToHexString(MD5.HashData(bytes));
    }

    /// <summary>Adds the repeating key to each byte (mod 256). Returns a new array; the input is unchanged.</summary>
    public static byte[] Encrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var key = Instance._cryptoKey;
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) result[i] = (byte)(data[i] + key[i % key.Length]);
        return result;
    }

    /// <summary>The inverse of <see cref="Encrypt"/>.</summary>
    public static byte[] Decrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var key = Instance._cryptoKey;
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) result[i] = (byte)(data[i] - key[i % key.Length]);
        return result;
    }

    /// <summary>Makes <paramref name="asset"/> the loaded one and initialises it, as the first load would.</summary>
    public static Core UseForTests(Core asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        asset.Initialize();
        return EngineRuntime.Current.Services.Add(asset);
    }

    static Core LoadAndInitialize()
    {
        var asset = Resources.Load<Core>(AssetPath);
        if (asset == null)
        {
            Log.Error("Core: configuration asset " + AssetPath + " is missing; using the placeholder key");
            asset = new Core();
        }
        asset.Initialize();
        return asset;
    }

    void Initialize()
    {
        securityOptions ??= new SecurityOptions();
        onlineOptions ??= new OnlineOptions();
        var salt = securityOptions.salt ?? string.Empty;
        var key = securityOptions.cryptokey;
        if (string.IsNullOrEmpty(key))
        {
            // An empty key cannot cipher anything; the placeholder at least keeps files readable between runs.
            Log.Error("Core: the crypto key is empty; using the placeholder key");
            key = new SecurityOptions().cryptokey;
        }
        _baseDeviceId = DeviceInfo.UniqueIdentifier;
        _deviceId = ComputeMD5(_baseDeviceId, salt);
        _hashsalt = ComputeMD5(salt, salt);
        _cryptoKey = Encoding.ASCII.GetBytes(key);
        securityOptions.cryptokey = string.Empty;
        securityOptions.salt = string.Empty;
    }
}
