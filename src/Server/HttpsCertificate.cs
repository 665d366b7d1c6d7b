/*
 * Loads the certificate and its private key from the two PEM paths in the options, and reports a
 * missing path or unusable contents as an ArgumentException whose message can be shown to the
 * operator.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Server;

/// <summary>The certificate for https:// addresses, from PEM files (as certificate authorities and certbot hand them out).</summary>
internal static class HttpsCertificate
{
    public static X509Certificate2 Load(ServerOptions options)
    {
        if (options.HttpsCertificatePath.Length == 0 || options.HttpsKeyPath.Length == 0)
            throw new ArgumentException("An https:// address needs --https-cert FILE and --https-key FILE");
        try
        {
            return X509Certificate2.CreateFromPemFile(options.HttpsCertificatePath, options.HttpsKeyPath);
        }
        catch (CryptographicException e)
        {
            // A missing or unreadable file is not caught here: its IOException or
            // UnauthorizedAccessException reaches the caller as it is.
            throw new ArgumentException("Cannot use the certificate " + options.HttpsCertificatePath + " with the key " + options.HttpsKeyPath + ": " + e.Message, e);
        }
    }
}
