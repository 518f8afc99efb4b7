using Emberwick.Desktop.Rendering;
using Raylib_cs;

namespace Emberwick.Desktop.Tests.Rendering;

/// <summary>The 3D view's own multisampled target and its resolve, in a small hidden window without multisampling.</summary>
[Collection(WindowCollection.Name)]
public class ViewTargetTests(DisplayFixture display)
{
    /// <summary>
    /// A slanted white triangle on black drawn into the target comes out of the resolve with its edge pixels
    /// between the two (partly covered), its inside white and its outside black, at each size the target is
    /// made at: a target without samples, or a resolve that missed them, has no pixel in between.
    /// </summary>
    [Fact]
    public void The_resolved_view_has_smoothed_edges_at_every_size()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        display.OpenWindow(64, 64, "view target test");
        try
        {
            Gl.Load();
            using var target = new ViewTarget();
            foreach (var (w, h) in new[] { (48, 40), (60, 52) })
            {
                target.Begin(w, h);
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                Raylib.DrawTriangle(new Vector2(4, 3), new Vector2(w - 20, h - 4), new Vector2(w - 4, 6), Raylib_cs.Color.White);
                target.End();
                Assert.True(target.samples > 1, $"the view is drawn with {target.samples} sample(s) a pixel");
                Assert.Equal((w, h), (target.width, target.height));

                var img = Raylib.LoadImageFromTexture(target.picture.Texture);
                try
                {
                    Assert.Equal((w, h), (img.Width, img.Height));
                    int between = 0, white = 0;
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            byte r = Raylib.GetImageColor(img, x, y).R;
                            if (r == 255) white++;
                            else if (r > 20 && r < 235) between++;
                        }
                    Assert.True(white > w * h / 8, $"{white} white pixels inside the triangle at {w}x{h}");
                    Assert.True(between >= 8, $"{between} partly covered pixels along the edges at {w}x{h}");
                    Assert.Equal(0, Raylib.GetImageColor(img, 1, 1).R);
                    Assert.Equal(0, Raylib.GetImageColor(img, 1, h - 2).R);
                }
                finally { Raylib.UnloadImage(img); }
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// A target asked for one sample a pixel (the first frame's) is drawn straight into its picture, and made
    /// multisampled at its next use once asked again, at the same size.
    /// </summary>
    [Fact]
    public void A_target_drawn_with_one_sample_is_made_multisampled_when_asked_again()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        display.OpenWindow(64, 64, "view target test");
        try
        {
            Gl.Load();
            using var target = new ViewTarget { multisample = false };
            foreach (var (multisample, many) in new[] { (false, false), (false, false), (true, true), (true, true), (false, false) })
            {
                target.multisample = multisample;
                target.Begin(48, 40);
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                target.End();
                Assert.Equal(many, target.samples > 1);
                Assert.Equal((48, 40), (target.width, target.height));
            }
        }
        finally { Raylib.CloseWindow(); }
    }
}
