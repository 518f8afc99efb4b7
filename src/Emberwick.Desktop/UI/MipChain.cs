namespace Emberwick.Desktop.UI;

/// <summary>
/// Every mipmap level of an RGBA image down to 1×1, one after another in one buffer, as the texture loader
/// takes them. Made on the CPU because the software GL's own mipmap generation costs tens of milliseconds a
/// texture (a visible hitch whenever a new icon appears); here it is well under one for an icon.
/// </summary>
internal static class MipChain
{
    /// <summary>The levels' count and total bytes for a base image of w by h (each level halves, rounding down, never below 1).</summary>
    public static (int levels, int bytes) Size(int w, int h)
    {
        int levels = 1, bytes = w * h * 4;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            levels++;
            bytes += w * h * 4;
        }
        return (levels, bytes);
    }

    /// <summary>
    /// The base image followed by its smaller levels. Each pixel of a level averages the block of the level
    /// above that it covers (two by two, three where an odd edge is folded in), its colour weighted by alpha
    /// so transparent pixels do not darken the edges of an icon.
    /// </summary>
    public static byte[] Build(byte[] rgba, int w, int h, out int levels)
    {
        if (w <= 0 || h <= 0 || rgba.Length < w * h * 4) throw new ArgumentException("The pixels do not fill the image.");
        (levels, int bytes) = Size(w, h);
        var chain = new byte[bytes];
        Array.Copy(rgba, chain, w * h * 4);
        int src = 0, dst = w * h * 4;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain, src, w, h, dst, nw, nh);
            src = dst;
            dst += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }

    private static void Halve(byte[] buf, int src, int w, int h, int dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            // The block's rows: the last one takes in a leftover odd row; a single row stays one.
            int y0 = h == 1 ? 0 : 2 * y, y1 = h == 1 ? 1 : (y == nh - 1 ? h : 2 * y + 2);
            for (int x = 0; x < nw; x++)
            {
                int x0 = w == 1 ? 0 : 2 * x, x1 = w == 1 ? 1 : (x == nw - 1 ? w : 2 * x + 2);
                int n = 0, sa = 0, sr = 0, sg = 0, sb = 0, pr = 0, pg = 0, pb = 0;
                for (int yy = y0; yy < y1; yy++)
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = src + (yy * w + xx) * 4;
                        int a = buf[i + 3];
                        sr += buf[i] * a;
                        sg += buf[i + 1] * a;
                        sb += buf[i + 2] * a;
                        pr += buf[i];
                        pg += buf[i + 1];
                        pb += buf[i + 2];
                        sa += a;
                        n++;
                    }
                int o = dst + (y * nw + x) * 4;
                if (sa > 0)
                {
                    buf[o] = (byte)((sr + sa / 2) / sa);
                    buf[o + 1] = (byte)((sg + sa / 2) / sa);
                    buf[o + 2] = (byte)((sb + sa / 2) / sa);
                }
                else
                {
                    buf[o] = (byte)((pr + n / 2) / n);
                    buf[o + 1] = (byte)((pg + n / 2) / n);
                    buf[o + 2] = (byte)((pb + n / 2) / n);
                }
                buf[o + 3] = (byte)((sa + n / 2) / n);
            }
        }
    }
}
