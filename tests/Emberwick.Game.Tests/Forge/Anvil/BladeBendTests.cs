using System.Text.RegularExpressions;

namespace Emberwick.Game.Tests.Forge.Anvil;

/// <summary>
/// The blade shader's bend and glow and their CPU copies (<see cref="BladeBend"/>, <see cref="HammerItem.Glow"/>):
/// the shader's lines are the ones the CPU mirrors, and the CPU's numbers are the shader's formula worked out.
/// </summary>
public sealed class BladeBendTests
{
    /// <summary>The lines of a shader between "// NAME begin" and "// NAME end", blanks squeezed.</summary>
    private static string[] Marked(string shader, string name)
    {
        var lines = File.ReadAllLines(Assets.Path("shaders/" + shader)).Select(l => Regex.Replace(l.Trim(), @"\s+", " ")).ToList();
        int begin = lines.IndexOf("// " + name + " begin");
        int end = lines.IndexOf("// " + name + " end");
        Assert.True(begin >= 0 && end > begin, $"{shader} marks its {name} lines");
        return lines.Skip(begin + 1).Take(end - begin - 1).Where(l => !l.StartsWith("//", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void The_vertex_shader_bends_the_blade_with_the_lines_BladeBend_mirrors()
    {
        Assert.Equal(BladeBend.ShaderLines, Marked("Blade.vert", "BladeBend"));
        var source = File.ReadAllText(Assets.Path("shaders/Blade.vert"));
        var strength = Regex.Match(source, @"uniform\s+float\s+_BendStrength\s*=\s*([0-9.]+)\s*;");
        Assert.True(strength.Success, "the shader gives _BendStrength a default");
        Assert.Equal(BladeBend.DefaultStrength, float.Parse(strength.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // The fragment shader reads its section from the unbent fraction the vertex shader hands on.
        Assert.Contains("fragAlong = along;", source);
    }

    [Fact]
    public void The_fragment_shader_glows_with_the_formula_of_SectionGlow()
    {
        Assert.Equal(HammerItem.GlowShaderLines, Marked("Blade.frag", "SectionGlow"));
        var source = File.ReadAllText(Assets.Path("shaders/Blade.frag"));
        // The glow colours the surface by that value and nothing else of the map.
        Assert.Single(Regex.Matches(source, "_HeightMapZ, ivec2"));
        Assert.DoesNotContain("fragBend", source);
    }

    [Theory]
    // grey, fraction along -> the move of the point (x, y): 0.9 × bend sideways and |bend| up, × 0.6 × hold
    [InlineData(1f, 0.5f, 0.27f, 0.3f)]
    [InlineData(0f, 0.5f, -0.27f, 0.3f)]
    [InlineData(0.75f, 0.9f, 0.135f, 0.15f)]
    [InlineData(0.25f, 0.05f, -0.0675f, 0.075f)] // half way up the held stretch: smoothstep(0, 0.1, 0.05) = 0.5
    [InlineData(0.9f, 0f, 0f, 0f)] // held straight at the base
    [InlineData(0.5f, 0.6f, 0f, 0f)]
    public void A_point_moves_as_the_shader_moves_it(float grey, float along, float x, float y)
    {
        var offset = BladeBend.Offset(grey, along, BladeBend.DefaultStrength);
        Assert.Equal(x, offset.X, 1e-5f);
        Assert.Equal(y, offset.Y, 1e-5f);
        Assert.Equal(0f, offset.Z);
    }

    [Fact]
    public void The_map_is_read_as_OpenGL_reads_it_blended_between_row_centres_and_clamped_at_the_ends()
    {
        var map = TextureUtilities.MakeNoiseMap(1f, 20f, 1, 8);
        for (int y = 0; y < 8; y++) map.SetPixel(0, y, new Color(y / 10f, y / 10f, y / 10f, 1f));
        float Row(int y) => map.GetPixel(0, y).r;
        Assert.Equal(Row(0), BladeBend.Grey(map, 0f), 1e-6f);
        Assert.Equal(Row(0), BladeBend.Grey(map, -0.3f), 1e-6f);
        Assert.Equal(Row(7), BladeBend.Grey(map, 1.2f), 1e-6f);
        Assert.Equal(Row(3), BladeBend.Grey(map, 3.5f / 8f), 1e-6f);
        Assert.Equal((Row(3) + Row(4)) * 0.5f, BladeBend.Grey(map, 4f / 8f), 1e-6f);
        Assert.Equal(Row(5) * 0.75f + Row(6) * 0.25f, BladeBend.Grey(map, 5.75f / 8f), 1e-6f);
        Assert.Equal(TextureUtilities.Straight, BladeBend.Grey(null, 0.4f));
    }

    [Fact]
    public void The_fraction_along_is_the_model_z_over_the_shaders_length()
    {
        Assert.Equal(0.5f, BladeBend.Along(1f, 1f, 2f), 1e-6f);
        Assert.Equal(1f, BladeBend.Along(1f, 2f, 2f), 1e-6f);
        // A length of 0 is read as 0.001, as the shader's max() does.
        Assert.Equal(1000f, BladeBend.Along(1f, 1f, 0f), 1e-2f);
        Assert.Equal(2f, BladeBend.ScaleZ(Matrix4x4.CreateScale(3f, 1f, 2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f)), 1e-6f);
    }

    [Theory]
    // grey, heat -> glow
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0.509f, 1f, 0f)] // within the over-hit tolerance: straight, dark
    [InlineData(0.52f, 0f, 0f)] // a cold blade does not glow
    [InlineData(0.52f, 0.5f, 0.35f + 0.1f + 0.04f)]
    [InlineData(0.3f, 1f, 0.35f + 0.2f + 0.4f)]
    [InlineData(0.02f, 1f, 1f)] // white-hot at most
    public void A_section_glows_only_while_it_is_bent(float grey, float heat, float glow)
    {
        Assert.Equal(glow, HammerItem.Glow(grey, heat), 1e-5f);
    }
}
