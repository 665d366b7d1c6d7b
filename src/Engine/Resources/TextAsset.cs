namespace Engine;

/// <summary>A text or binary file: .txt, .json, .csv, .xml, .md, .bytes.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        Bytes = System.Text.Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Text decoded by its byte-order mark (UTF-8 without one); empty when the bytes aren't text.</summary>
    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Bytes = bytes;
        Text = JsonData.TryDecodeText(bytes, out var text) ? text : string.Empty;
    }

    public string Text { get; }

    public byte[] Bytes { get; }

    public override string ToString() => Text;
}
