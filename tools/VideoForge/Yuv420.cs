namespace VideoForge;

/// <summary>
/// RGBA frames as planar YUV 4:2:0 (BT.601, studio range, the encoder's default), in integer arithmetic so every
/// machine gets the same bytes; each chroma sample is the mean of its 2×2 pixels.
/// </summary>
internal static class Yuv420
{
    public static byte[] FromRgba(byte[] rgba, int width, int height)
    {
        if (width % 2 != 0 || height % 2 != 0) throw new ArgumentException("4:2:0 needs an even width and height");
        var lumaSize = width * height;
        var yuv = new byte[lumaSize * 3 / 2];
        for (var i = 0; i < lumaSize; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            yuv[i] = (byte)(((66 * r + 129 * g + 25 * b + 128) >> 8) + 16);
        }
        var chromaWidth = width / 2;
        var uPlane = lumaSize;
        var vPlane = lumaSize + lumaSize / 4;
        for (var cy = 0; cy < height / 2; cy++)
        for (var cx = 0; cx < chromaWidth; cx++)
        {
            int r = 0, g = 0, b = 0;
            for (var dy = 0; dy < 2; dy++)
            for (var dx = 0; dx < 2; dx++)
            {
                var p = ((cy * 2 + dy) * width + cx * 2 + dx) * 4;
                r += rgba[p];
                g += rgba[p + 1];
                b += rgba[p + 2];
            }
            // sums of four: the shift by 10 divides by 4 × 256
            var c = cy * chromaWidth + cx;
            yuv[uPlane + c] = (byte)(((-38 * r - 74 * g + 112 * b + 512) >> 10) + 128);
            yuv[vPlane + c] = (byte)(((112 * r - 94 * g - 18 * b + 512) >> 10) + 128);
        }
        return yuv;
    }
}
