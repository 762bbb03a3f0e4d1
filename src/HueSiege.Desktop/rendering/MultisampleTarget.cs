namespace HueSiege.Desktop.Rendering;

/// <summary>
/// A multisampled frame the backend draws into and then resolves onto the window's own buffer, so
/// multisampling can be chosen after the window is open (once the renderer is known) and the
/// window itself never has to ask for it. Remade when the drawable size changes.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private readonly GlFunctions _gl;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;

    public MultisampleTarget(GlFunctions gl, int samples)
    {
        _gl = gl;
        Samples = Math.Clamp(samples, 1, Math.Max(1, gl.GetInteger(GlFunctions.MAX_SAMPLES)));
    }

    public int Samples { get; }

    /// <summary>Makes the frame the target of drawing, sized <paramref name="width"/> x <paramref name="height"/>; false when the driver refuses it.</summary>
    public bool Begin(int width, int height)
    {
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (!Create(width, height))
            {
                Release();
                return false;
            }
        }

        _gl.BindFramebuffer(GlFunctions.FRAMEBUFFER, _framebuffer);
        return true;
    }

    /// <summary>Resolves the frame onto the window's back buffer and draws there again.</summary>
    public void End()
    {
        _gl.BindFramebuffer(GlFunctions.READ_FRAMEBUFFER, _framebuffer);
        _gl.BindFramebuffer(GlFunctions.DRAW_FRAMEBUFFER, 0);
        _gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlFunctions.COLOR_BUFFER_BIT, GlFunctions.NEAREST);
        _gl.BindFramebuffer(GlFunctions.FRAMEBUFFER, 0);
    }

    public void Dispose() => Release();

    private bool Create(int width, int height)
    {
        _width = width;
        _height = height;
        uint id;
        _gl.GenFramebuffers(1, &id);
        _framebuffer = id;
        _gl.BindFramebuffer(GlFunctions.FRAMEBUFFER, _framebuffer);

        _gl.GenRenderbuffers(1, &id);
        _color = id;
        _gl.BindRenderbuffer(GlFunctions.RENDERBUFFER, _color);
        _gl.RenderbufferStorageMultisample(GlFunctions.RENDERBUFFER, Samples, GlFunctions.RGBA8, width, height);
        _gl.FramebufferRenderbuffer(GlFunctions.FRAMEBUFFER, GlFunctions.COLOR_ATTACHMENT0, GlFunctions.RENDERBUFFER, _color);

        _gl.GenRenderbuffers(1, &id);
        _depth = id;
        _gl.BindRenderbuffer(GlFunctions.RENDERBUFFER, _depth);
        _gl.RenderbufferStorageMultisample(GlFunctions.RENDERBUFFER, Samples, GlFunctions.DEPTH_COMPONENT24, width, height);
        _gl.FramebufferRenderbuffer(GlFunctions.FRAMEBUFFER, GlFunctions.DEPTH_ATTACHMENT, GlFunctions.RENDERBUFFER, _depth);

        _gl.BindRenderbuffer(GlFunctions.RENDERBUFFER, 0);
        bool complete = _gl.CheckFramebufferStatus(GlFunctions.FRAMEBUFFER) == GlFunctions.FRAMEBUFFER_COMPLETE;
        _gl.BindFramebuffer(GlFunctions.FRAMEBUFFER, 0);
        return complete;
    }

    private void Release()
    {
        uint id;
        if (_framebuffer != 0)
        {
            id = _framebuffer;
            _gl.DeleteFramebuffers(1, &id);
            _framebuffer = 0;
        }

        if (_color != 0)
        {
            id = _color;
            _gl.DeleteRenderbuffers(1, &id);
            _color = 0;
        }

        if (_depth != 0)
        {
            id = _depth;
            _gl.DeleteRenderbuffers(1, &id);
            _depth = 0;
        }
    }
}
