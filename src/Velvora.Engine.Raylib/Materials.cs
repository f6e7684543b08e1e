using Raylib_cs;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib;

/// <summary>
/// The three sprite materials as fragment shaders over raylib's default vertex shader. A shader that fails to
/// compile is logged once and its material then draws as plain texture × tint.
/// </summary>
internal sealed unsafe class Materials : IDisposable
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    private const string GreySource = Header + """

        void main() {
            vec4 t = texture(texture0, fragTexCoord);
            float l = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(l), t.a * fragColor.a * colDiffuse.a);
        }
        """;

    // Vertical (the direction reels move), nine taps over ±radius, clamped to the sprite's own source rectangle so
    // neighbours in an atlas never bleed in.
    private const string BlurSource = Header + """

        uniform vec2 texel;
        uniform float radius;
        uniform vec4 uvBounds;
        void main() {
            vec4 sum = vec4(0.0);
            for (int i = -4; i <= 4; i++) {
                vec2 uv = fragTexCoord + vec2(0.0, texel.y * radius * float(i) / 4.0);
                uv = clamp(uv, uvBounds.xy, uvBounds.zw);
                sum += texture(texture0, uv);
            }
            finalColor = (sum / 9.0) * fragColor * colDiffuse;
        }
        """;

    // The mask is stretched over the destination: the sprite's texture coordinate is mapped from its source
    // rectangle (start → end, already flipped when the sprite is) to 0..1.
    private const string MaskedSource = Header + """

        uniform sampler2D mask;
        uniform vec4 uvSpan;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 m = (fragTexCoord - uvSpan.xy) / (uvSpan.zw - uvSpan.xy);
            t.a *= texture(mask, m).a;
            finalColor = t;
        }
        """;

    public Materials()
    {
        Grey = Compile(GreySource, "grey");
        Blur = Compile(BlurSource, "blur");
        Masked = Compile(MaskedSource, "masked");
        if (Blur != null)
        {
            BlurTexel = Blur.Location("texel");
            BlurRadius = Blur.Location("radius");
            BlurBounds = Blur.Location("uvBounds");
        }
        if (Masked != null)
        {
            MaskSampler = Masked.Location("mask");
            MaskSpan = Masked.Location("uvSpan");
        }
    }

    public RaylibShader? Grey { get; }
    public RaylibShader? Blur { get; }
    public RaylibShader? Masked { get; }
    public int BlurTexel { get; }
    public int BlurRadius { get; }
    public int BlurBounds { get; }
    public int MaskSampler { get; }
    public int MaskSpan { get; }

    public RaylibShader? For(MaterialKind kind) => kind switch
    {
        MaterialKind.Grey => Grey,
        MaterialKind.Blur => Blur,
        MaterialKind.Masked => Masked,
        _ => null,
    };

    private static RaylibShader? Compile(string fragment, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        Shader shader;
        fixed (byte* fs = bytes) shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        var s = new RaylibShader(shader, name);
        if (s.IsValid && shader.Id != Rlgl.GetShaderIdDefault()) return s;
        Log.Warn("raylib", $"the {name} material's shader did not compile; it draws as a plain sprite");
        return null;
    }

    public void Dispose()
    {
        Grey?.Dispose();
        Blur?.Dispose();
        Masked?.Dispose();
    }
}
