using Platform.Logging;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

// How each step is filled. On software GL every pixel runs the fragment program: plain shapes
// skip the texture sample (the shapes texture's white texel adds nothing), and steps that
// let nothing through skip reading and mixing what lies beneath. Both give the same pixels.
internal sealed partial class DrawListRenderer
{
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader _plain;
    private bool _plainTried;
    // The fill set for the batch being gathered; textured and mixed is the library's own.
    private bool _fillPlain;
    private bool _fillOpaque;

    /// <summary>Steps drawn with blending off so far (nothing beneath them shows).</summary>
    internal int UnblendedSteps { get; private set; }

    /// <summary>Sets the fill for step <paramref name="cmd"/>, ending the batch when it changes.</summary>
    private void FillFor(in DrawCommand cmd)
    {
        var plain = cmd.Kind switch
        {
            DrawCommandKind.Quad => cmd.Texture is null,
            DrawCommandKind.RoundedRect or DrawCommandKind.Circle or DrawCommandKind.Triangle or DrawCommandKind.Line => true,
            _ => false,
        };
        // Painted as a whole byte: anything that rounds to 255 covers. The library's shapes have
        // hard edges, so an opaque colour paints only opaque pixels.
        var opaque = cmd.Kind != DrawCommandKind.Text && cmd.Color.a >= 254.5f / 255f
            && (cmd.Texture is null || _isOpaque(cmd.Texture));
        if (plain && !HasPlain())
            plain = false;
        if (opaque)
            UnblendedSteps++;
        SetFill(plain, opaque);
    }

    private void SetFill(bool plain, bool opaque)
    {
        if (plain == _fillPlain && opaque == _fillOpaque)
            return;
        Rlgl.DrawRenderBatchActive();
        if (plain != _fillPlain)
        {
            if (plain)
                Raylib.BeginShaderMode(_plain);
            else
                Raylib.EndShaderMode();
            _fillPlain = plain;
        }
        if (opaque != _fillOpaque)
        {
            if (opaque)
                Rlgl.DisableColorBlend();
            else
                Rlgl.EnableColorBlend();
            _fillOpaque = opaque;
        }
    }

    /// <summary>Back to the library's own fill, for whatever is drawn after the steps.</summary>
    private void EndFill() => SetFill(false, false);

    private bool HasPlain()
    {
        if (!_plainTried)
        {
            _plainTried = true;
            _plain = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
            if (_plain.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Warning("The plain fill program did not compile: plain shapes sample the white texel");
                _plain = default;
            }
        }
        return _plain.Id != 0;
    }

    private void ReleaseFill()
    {
        if (_plain.Id != 0 && Raylib.IsWindowReady())
            Raylib.UnloadShader(_plain);
        _plain = default;
        _plainTried = false;
    }
}
