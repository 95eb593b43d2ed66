/*
 * Draws a frame with several samples per pixel and copies the averaged result into the window. The
 * constructor looks up the GL entry points once; if one is missing, frames go straight into the
 * window. For each frame the caller runs Begin, draws, then runs Resolve, and the bound flag ties
 * the two together. Begin relies on Prepare, which keeps the buffers while size and sample count
 * stay the same and rebuilds them otherwise. The calls need the window's GL context to be current,
 * Dispose included.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Anti-aliasing that follows the quality level from frame to frame: the window itself has one sample per
/// pixel, and while the level asks for more, each frame is drawn into a multisampled framebuffer of the
/// window's size and resolved into the window before it is read or shown. Raylib offers no multisampled
/// buffers, so the few GL calls this needs go through the function pointers its GL loader exports. Main thread,
/// for the life of the window.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058;
    private const uint Depth24 = 0x81A6;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    /// <summary>
    /// These stay null when the library or an export is not found, so nothing may call them before
    /// available has been checked.
    /// </summary>
    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly bool available;
    private bool warned;
    private uint framebuffer;
    private uint color;
    private uint depth;
    /// <summary>
    /// What the current buffers were built for; set only once the framebuffer has proved complete,
    /// and default while there is none.
    /// </summary>
    private (int Width, int Height, int Samples) size;
    /// <summary>
    /// True from a Begin that redirected drawing until the matching Resolve.
    /// </summary>
    private bool bound;

    public MultisampleTarget()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var library))
            return;
        // The export is a variable holding the function's address, not the function itself, hence
        // the extra dereference. The loader fills these variables when the GL context is created,
        // so the window must be open before this constructor runs.
        nint Function(string name) => NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Function("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Function("glDeleteFramebuffers");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Function("glBindFramebuffer");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Function("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Function("glCheckFramebufferStatus");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Function("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Function("glRenderbufferStorageMultisample");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Function("glBlitFramebuffer");
        available = genFramebuffers != null && deleteFramebuffers != null && bindFramebuffer != null && framebufferRenderbuffer != null &&
                    checkFramebufferStatus != null && genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null &&
                    renderbufferStorageMultisample != null && blitFramebuffer != null;
    }

    /// <summary>Draws the coming frame into a buffer of <paramref name="samples"/> per pixel (0 or 1: straight into the window).</summary>
    public void Begin(int width, int height, int samples)
    {
        // Prepare comes last, so a level without multisampling or a window of zero size neither
        // builds buffers nor warns.
        if (samples <= 1 || width <= 0 || height <= 0 || !Prepare(width, height, samples))
            return;
        bindFramebuffer(Framebuffer, framebuffer);
        bound = true;
    }

    /// <summary>Resolves the frame into the window; what reads or shows the window comes after this.</summary>
    public void Resolve()
    {
        if (!bound)
            return;
        bound = false;
        // Raylib queues its draws; they must be flushed while the multisampled buffer is still
        // bound, or they would land in the window instead.
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, framebuffer);
        bindFramebuffer(DrawFramebuffer, 0);
        // Source and target rectangles are equal because GL does not scale when it resolves
        // samples. Only colour is copied, so the window gets no depth from the frame.
        blitFramebuffer(0, 0, size.Width, size.Height, 0, 0, size.Width, size.Height, ColorBufferBit, Nearest);
        // Binds reading as well as drawing to the window, so a later pixel read does not hit the
        // multisampled buffer.
        bindFramebuffer(Framebuffer, 0);
    }

    public void Dispose()
    {
        // Without a framebuffer both calls return early, so this also works when the GL functions
        // were not found.
        Resolve();
        Release();
    }

    private bool Prepare(int width, int height, int samples)
    {
        if (!available)
        {
            Warn("this GL offers no multisampled framebuffers");
            return false;
        }
        // Two frames at 1280x720 with 4 samples share one set of buffers; a change to 8 samples or
        // a resize rebuilds it.
        if (size == (width, height, samples) && framebuffer != 0)
            return true;
        Release();
        uint id;
        genFramebuffers(1, &id);
        framebuffer = id;
        color = Storage(samples, Rgba8, width, height);
        depth = Storage(samples, Depth24, width, height);
        bindFramebuffer(Framebuffer, framebuffer);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        var complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        // Unbound before the result is checked, so after a failure drawing still goes to the
        // window.
        bindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            Release();
            Warn($"a {samples}-sample framebuffer of {width}x{height} is not supported here");
            return false;
        }
        size = (width, height, samples);
        return true;
    }

    /// <summary>
    /// Both attachments get the same sample count and size through here; differing sample counts
    /// would make the framebuffer incomplete.
    /// </summary>
    private uint Storage(int samples, uint format, int width, int height)
    {
        uint id;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    private void Release()
    {
        // A nonzero framebuffer stands for all three objects, which are created and deleted
        // together.
        if (framebuffer == 0)
            return;
        // Locals, because the address of a field in a heap object can't be taken without pinning
        // it.
        var (f, c, d) = (framebuffer, color, depth);
        deleteFramebuffers(1, &f);
        deleteRenderbuffers(1, &c);
        deleteRenderbuffers(1, &d);
        framebuffer = color = depth = 0;
        size = default;
    }

    private void Warn(string why)
    {
        // Begin can fail in frame after frame, so only the first reason is logged.
        if (warned)
            return;
        warned = true;
        Log.Warning($"Anti-aliasing is off: {why}");
    }
}
