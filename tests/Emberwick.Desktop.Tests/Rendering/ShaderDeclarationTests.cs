/*
 * Checks how ShaderProgram.Declarations turns GLSL uniform lines into declarations with a kind, a
 * fallback value and a fallback texture. One test parses a small inline source, the other the
 * joined vertex and fragment text of the Standard shader, so renaming one of the checked uniforms
 * there fails here.
 */
using Emberwick.Desktop.Rendering;
using Kind = Emberwick.Desktop.Rendering.ShaderProgram.UniformKind;

namespace Emberwick.Desktop.Tests.Rendering;

public class ShaderDeclarationTests
{
    [Fact]
    public void Uniform_defaults_come_from_initialisers_and_comments()
    {
        const string source = """
            #version 330
            uniform mat4 mvp;
            uniform float _Heat = 0.5;
            uniform vec4 _MainTextureTint = vec4(1.0);
            uniform vec4 _MainTex_ST = vec4(2.0, 3.0, 0.25, 0.0);
            uniform float _Damage;
            uniform sampler2D _HeightMapZ; // default: grey
            uniform sampler2D _MainTex;
            uniform float _Heat = 0.5;
            """;
        var d = ShaderProgram.Declarations(source);
        // Names come in order of first appearance. The repeated _Heat is listed once and mvp is
        // left out, so _Heat is index 0 below.
        Assert.Equal(["_Heat", "_MainTextureTint", "_MainTex_ST", "_Damage", "_HeightMapZ", "_MainTex"], d.Select(x => x.name));
        // A scalar initialiser fills all four components, so 0.5 becomes (0.5, 0.5, 0.5, 0.5).
        Assert.Equal(new ShaderProgram.Declaration(Kind.Float, "_Heat", new Vector4(0.5f), "white"), d[0]);
        Assert.Equal(Vector4.One, d[1].fallback);
        Assert.Equal(new Vector4(2f, 3f, 0.25f, 0f), d[2].fallback);
        Assert.Equal(Vector4.Zero, d[3].fallback);
        Assert.Equal((Kind.Sampler, "grey"), (d[4].kind, d[4].fallbackTexture));
        Assert.Equal("white", d[5].fallbackTexture);
    }

    [Fact]
    public void The_shipped_standard_shader_reads_the_tint_and_main_texture()
    {
        var d = ShaderProgram.Declarations(ShaderProgram.Source("Standard", "vert") + ShaderProgram.Source("Standard", "frag"));
        Assert.Contains(d, x => x.name == "_MainTextureTint" && x.kind == Kind.Vec4 && x.fallback == Vector4.One);
        Assert.Contains(d, x => x.name == "_MainTex" && x.kind == Kind.Sampler);
        Assert.Contains(d, x => x.name == "ewShadowMap" && x.kind == Kind.Sampler);
    }
}
