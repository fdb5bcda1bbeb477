/*
 * Turns canvas-space drawing calls into textured quads in window pixels and feeds them to rlgl's
 * batch. A frame goes from BeginFrame through the drawing calls to EndFrame and then Present;
 * BeginRetainedFrame instead draws regions into a kept framebuffer, which EndFrame copies to the
 * window. The drawing methods find a texture id, multiply the world matrix by _canvasToScreen and
 * end in Quad, which drops what lies outside the scissor. Clips, regions and the scissor share one
 * rule: quads already batched are drawn before the scissor changes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>
/// Draws at the window's own resolution: every shape is a quad transformed to screen pixels here, textured from
/// atlas pages so consecutive draws batch. Colours are premultiplied throughout.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IRetainedCanvas, IDisposable
{
    /// <summary>
    /// Side of the built-in disc in pixels, so a rounded corner is scaled from a quarter of 128 by
    /// 128.
    /// </summary>
    private const int DiscSize = 256;
    /// <summary>
    /// In order of creation: the first holds the disc and the white block, and only the last is
    /// offered new pictures.
    /// </summary>
    private readonly List<AtlasPage> _pages = new();
    private readonly List<OwnTexture> _own = new();
    private readonly List<FontHandle> _fonts = new();
    /// <summary>
    /// A stack in window pixels. Each entry is already cut to the one below it, so the top alone is
    /// the clip in force.
    /// </summary>
    private readonly List<RectF> _clips = new();
    private readonly Func<bool> _windowReady;
    // One delegate for the font cache's flush, not a new one per text call.
    private readonly Action _flush;
    /// <summary>
    /// _whiteUv has no size: it is a single point, read through Min.
    /// </summary>
    private RectF _discUv, _whiteUv;
    private AtlasPage _firstPage = null!;
    private CanvasViewport _viewport;
    private Matrix3x2 _canvasToScreen;
    /// <summary>
    /// Texture of the last quad drawn; uint.MaxValue means none, so the next quad counts as a new
    /// batch.
    /// </summary>
    private uint _lastTexture;
    private int _batches;
    private long _frame;
    private bool _disposed;
    private TextureFilter _filter = TextureFilter.Trilinear;
    // The kept picture: a colour-only framebuffer of the window's size (no depth buffer: nothing here is 3D).
    private RenderTexture2D _canvas;
    /// <summary>
    /// True once a retained frame was finished into the present canvas; a new canvas starts with
    /// undefined pixels and sets it back.
    /// </summary>
    private bool _canvasDrawn;
    /// <summary>
    /// Set by BeginRetainedFrame so that EndFrame knows to copy the canvas, and cleared by
    /// ShowCanvas.
    /// </summary>
    private bool _retainedFrame;
    private Color _clear;
    // Drawing is confined to this window rectangle (the region being redrawn, within the clips), if any.
    private RectF? _scissor;
    /// <summary>
    /// The region being redrawn, in window pixels; clips pushed meanwhile are cut to it.
    /// </summary>
    private RectF? _region;

    /// <param name="expectedPictures">Sizes of pictures known to come: the first page is made just tall enough.</param>
    internal RaylibRenderer(Func<bool> windowReady, int width, int height, IReadOnlyList<(int W, int H)>? expectedPictures = null)
    {
        _windowReady = windowReady;
        _flush = Flush;
        // Comes before the first page is made, so that page starts with the filter that suits this
        // scale.
        SetViewport(CanvasViewport.Compute(width, height));
        var page = NewPage(expectedPictures is null ? AtlasPage.Size : FirstPageHeight(expectedPictures));
        // The disc and then the white block, with these sizes and gutters, are what
        // FirstPageHeight packs in its trial; change both places together.
        page.TryAdd(Pixels.Disc(DiscSize), DiscSize, DiscSize, 16, out _discUv);
        var white = new byte[16 * 16 * 4];
        Array.Fill(white, (byte)255);
        page.TryAdd(white, 16, 16, 8, out var w);
        // Sample the middle of the white block so filtering never reaches its edge.
        _whiteUv = new RectF(w.Center.X, w.Center.Y, 0, 0);
    }

    /// <summary>
    /// Runs of quads with one texture in the last finished frame. A flush starts a new run, and
    /// quads outside the scissor are not counted.
    /// </summary>
    public int DrawCount { get; private set; }
    /// <summary>True between BeginFrame and the next buffer swap (the backend swaps when it polls events).</summary>
    internal bool FrameOpen { get; private set; }
    public int AtlasPageCount => _pages.Count;

    /// <summary>
    /// Packs the built-in shapes and the expected pictures on paper, then adds room for a shelf of later pictures:
    /// under software GL every row of a page costs memory, mipmaps included, whether used or not.
    /// </summary>
    public static int FirstPageHeight(IReadOnlyList<(int W, int H)> pictures)
    {
        // The trial must start with the same built-in shapes as the constructor, or the computed
        // height would be too small.
        var dry = new AtlasPacker(AtlasPage.Size, AtlasPage.Size);
        dry.TryPack(DiscSize, DiscSize, 16, out _, out _);
        dry.TryPack(16, 16, 8, out _, out _);
        var tallest = 0;
        foreach (var (w, h) in pictures)
        {
            // Add gives pictures over half a page a texture of their own, so they need no room
            // here.
            if (w > AtlasPage.Size / 2 || h > AtlasPage.Size / 2) continue;
            // The pictures overflow even a full page: make the first one full height, and Add
            // opens further pages.
            if (!dry.TryPack(w, h, AtlasPage.Gutter, out _, out _)) return AtlasPage.Size;
            tallest = System.Math.Max(tallest, h);
        }
        // The sum is then rounded up to a multiple of 64: 610 becomes 640, and 640 stays 640.
        var height = dry.UsedHeight + tallest + 2 * AtlasPage.Gutter;
        // A multiple of 64 halves evenly through the mip levels a picture is drawn at; each 64 rows cost 0.7 MB.
        return System.Math.Min(AtlasPage.Size, (height + 63) & ~63);
    }

    /// <summary>
    /// The new page goes to the end of the list, which makes it the one Add tries from now on.
    /// </summary>
    private AtlasPage NewPage(int height = AtlasPage.Size)
    {
        var p = new AtlasPage(height) { Filter = _filter };
        _pages.Add(p);
        if (_pages.Count == 1) _firstPage = p;
        return p;
    }

    /// <summary>
    /// Pages and textures are touched only when the scale crosses the limit in FilterFor; those
    /// made later take _filter as they are created.
    /// </summary>
    private void SetViewport(CanvasViewport v)
    {
        _viewport = v;
        _canvasToScreen = v.CanvasToScreen;
        var filter = FilterFor(v.Scale);
        if (filter == _filter) return;
        _filter = filter;
        foreach (var p in _pages) p.Filter = filter;
        foreach (var t in _own) t.Filter = filter;
    }

    /// <summary>
    /// Trilinear filtering only where pictures are drawn well below their own size: it reads two mip levels per
    /// pixel, which under software GL costs about twice a bilinear read, and from about 0.75 times up a picture's
    /// own level alone looks as smooth.
    /// </summary>
    public static TextureFilter FilterFor(float canvasScale) => canvasScale >= 0.75f ? TextureFilter.Bilinear : TextureFilter.Trilinear;

    public void BeginFrame(Color clear, CanvasViewport viewport)
    {
        SetViewport(viewport);
        _frame++;
        // Pictures added since the last frame go to the GPU before drawing starts; those added
        // during the frame are uploaded by Prepare when first drawn.
        foreach (var p in _pages) p.Upload();
        foreach (var t in _own) t.Upload();
        RL.BeginDrawing();
        FrameOpen = true;
        // Alpha is forced to 1, so the window's background is opaque whatever the caller passes.
        RL.ClearBackground(ToBytes(new Color(clear.R, clear.G, clear.B, 1f)));
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Mirrored objects flip the winding; nothing here is 3D.
        Rlgl.DisableBackfaceCulling();
        _lastTexture = uint.MaxValue;
        _batches = 0;
    }

    /// <summary>
    /// Finishes the drawing but does not swap: FrameOpen stays true until Present, so a screenshot
    /// can still read the frame.
    /// </summary>
    public void EndFrame()
    {
        // Clips the caller left pushed are dropped here, or their scissor would also cut the
        // canvas copy and the next frame.
        if (_clips.Count != 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
            _scissor = null;
        }
        // The last quads are drawn while premultiplied blending and, in a retained frame, the
        // canvas are still in force.
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        if (_retainedFrame) ShowCanvas();
        DrawCount = _batches;
    }

    // ---- the kept picture ------------------------------------------------------------------

    public bool RetainsCanvas => _windowReady();

    /// <summary>
    /// False before the first finished retained frame and after a change of size, when there are no
    /// old pixels to build on and redrawing single regions is not enough.
    /// </summary>
    public bool CanvasValid => _canvasDrawn && _canvas.Id != 0
        && _canvas.Texture.Width == _viewport.ScreenWidth && _canvas.Texture.Height == _viewport.ScreenHeight;

    /// <summary>
    /// Like BeginFrame, but draws into the canvas and clears nothing: pixels outside the regions
    /// drawn next stay as earlier frames left them. The clear colour is kept for BeginRegion.
    /// </summary>
    public void BeginRetainedFrame(Color clear, CanvasViewport viewport)
    {
        SetViewport(viewport);
        _frame++;
        foreach (var p in _pages) p.Upload();
        foreach (var t in _own) t.Upload();
        // Must come before BeginTextureMode: it may replace the canvas, and it leaves the window's
        // framebuffer bound after doing so.
        EnsureCanvas(viewport.ScreenWidth, viewport.ScreenHeight);
        _clear = new Color(clear.R, clear.G, clear.B, 1f);
        RL.BeginDrawing();
        FrameOpen = true;
        _retainedFrame = true;
        RL.BeginTextureMode(_canvas);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        _lastTexture = uint.MaxValue;
        _batches = 0;
    }

    /// <summary>
    /// Call between BeginRetainedFrame and EndFrame. The region is in window pixels, and until
    /// EndRegion nothing is drawn outside it.
    /// </summary>
    public void BeginRegion(PixelRect region)
    {
        Flush();
        _region = new RectF(region.X, region.Y, region.Width, region.Height);
        ApplyScissor(_region.Value);
        // Clearing honours the scissor: only the region starts again from the background.
        RL.ClearBackground(ToBytes(_clear));
    }

    public void EndRegion()
    {
        // Draws the region's quads while its scissor still holds; after that, clips left pushed
        // are dropped so they cannot reach into the next region.
        Flush();
        _clips.Clear();
        _region = null;
        _scissor = null;
        RL.EndScissorMode();
    }

    /// <summary>Copies the kept picture to the window as it is: no blending, no filtering (it is drawn at its own size).</summary>
    private void ShowCanvas()
    {
        _retainedFrame = false;
        // Drawing goes to the window again from here on.
        RL.EndTextureMode();
        var w = _canvas.Texture.Width;
        var h = _canvas.Texture.Height;
        // With blending off the kept pixels replace the window's instead of mixing with them.
        Rlgl.DisableColorBlend();
        // Framebuffer textures are stored bottom row first.
        RL.DrawTextureRec(_canvas.Texture, new RlRect(0, 0, w, -h), Vector2.Zero, RlColor.White);
        // The copy is only batched so far; it has to be drawn before blending comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _canvasDrawn = true;
    }

    /// <summary>
    /// Keeps the canvas while the size is unchanged, and otherwise frees it and builds another
    /// whose contents must be drawn afresh.
    /// </summary>
    private unsafe void EnsureCanvas(int w, int h)
    {
        if (_canvas.Id != 0 && _canvas.Texture.Width == w && _canvas.Texture.Height == h) return;
        UnloadCanvas();
        var fbo = Rlgl.LoadFramebuffer();
        // A null pointer allocates the texture without filling it, which is why _canvasDrawn ends
        // up false below.
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Warning("The kept picture's framebuffer is incomplete.");
        Rlgl.DisableFramebuffer();
        _canvas = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        RL.SetTextureFilter(_canvas.Texture, TextureFilter.Point);
        RL.SetTextureWrap(_canvas.Texture, TextureWrap.Clamp);
        _canvasDrawn = false;
    }

    private void UnloadCanvas()
    {
        if (_canvas.Id == 0) return;
        Rlgl.UnloadFramebuffer(_canvas.Id);
        Rlgl.UnloadTexture(_canvas.Texture.Id);
        // A zero Id marks that there is no canvas, so a second call does nothing.
        _canvas = default;
        _canvasDrawn = false;
    }

    /// <summary>Swaps buffers and polls the platform (raylib does both in EndDrawing).</summary>
    internal void Present()
    {
        // Without an open frame there is nothing to swap. Clearing FrameOpen makes Quad and Flush
        // do nothing until the next frame begins.
        if (!FrameOpen) return;
        FrameOpen = false;
        RL.EndDrawing();
    }

    // ---- resources -------------------------------------------------------------------------

    /// <summary>Pictures being decoded ahead on worker threads, if the backend was given any.</summary>
    internal PicturePrefetch? Prefetch { get; set; }

    public Texture LoadTexture(string path, TextureOptions options = default)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        DecodedPicture? picture = null;
        // Decodes here when there is no prefetch, the path was not in it or it was already taken.
        // A prefetched picture that failed comes back as null and is not tried again.
        if (Prefetch?.TryTake(path, out picture) != true) picture = PicturePrefetch.Decode(path);
        if (picture is not { } p)
        {
            Log.Warning($"Picture '{path}' could not be read.");
            // The caller still gets a usable texture: one opaque magenta pixel, easy to spot on
            // screen.
            return CreateTexture(name, 1, 1, new byte[] { 255, 0, 255, 255 }, options);
        }
        // The decoded image is released only after Add has taken its pixels.
        using (p) return Add(name, p.Width, p.Height, p.Premultiplied, options);
    }

    /// <summary>
    /// Takes straight, not premultiplied, RGBA rows; bytes beyond the size are ignored.
    /// </summary>
    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureOptions options = default)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        // Works on a copy, so the caller's buffer keeps its values: a channel of 200 at alpha 128
        // becomes 100 only in the copy.
        var bytes = rgba[..(width * height * 4)].ToArray();
        Pixels.Premultiply(bytes);
        return Add(name, width, height, bytes, options);
    }

    /// <summary>
    /// Expects premultiplied pixels. A repeating picture cannot share a page, because wrapping
    /// would run into its neighbours; NoAtlas and pictures over half a page also get a texture of
    /// their own.
    /// </summary>
    private Texture Add(string name, int w, int h, ReadOnlySpan<byte> premultiplied, TextureOptions options)
    {
        var slot = new TextureSlot();
        if (options.Repeat || options.NoAtlas || w > AtlasPage.Size / 2 || h > AtlasPage.Size / 2)
        {
            var own = new OwnTexture(w, h, premultiplied.ToArray(), options.Repeat) { Filter = _filter };
            _own.Add(own);
            slot.Own = own;
            // Inside a frame the upload waits until Prepare first draws the texture or the next
            // frame begins.
            if (_windowReady() && !FrameOpen) own.Upload();
        }
        else
        {
            // Only the newest page is tried; space left on older ones is not used again.
            var page = _pages[^1];
            if (!page.TryAdd(premultiplied, w, h, AtlasPage.Gutter, out var uv))
            {
                // A full-height page, while the picture is at most half a page each way.
                page = NewPage();
                page.TryAdd(premultiplied, w, h, AtlasPage.Gutter, out uv);
            }
            slot.Page = page;
            slot.Uv = uv;
        }
        return new Texture(name, w, h, slot);
    }

    /// <summary>
    /// The pixel size is not known yet: DrawText and MeasureText ask the handle for it. The handle
    /// is listed so that Dispose can unload it.
    /// </summary>
    public Font LoadFont(string path)
    {
        var h = new FontHandle(path);
        _fonts.Add(h);
        return new Font(Path.GetFileNameWithoutExtension(path), h);
    }

    private FontHandle? _builtin;

    private FontHandle HandleOf(Font font)
    {
        // A font without a handle of this renderer shares one built-in handle, made on first need.
        // It is not in _fonts, so Dispose unloads it separately.
        if (font.Handle is FontHandle h) return h;
        return _builtin ??= new FontHandle(null);
    }

    // ---- drawing ---------------------------------------------------------------------------

    public void DrawTexture(Texture texture, in Matrix3x2 world, RectF local, RectF uv, Color tint)
    {
        // A texture without a slot of this renderer draws nothing.
        if (texture.Handle is not TextureSlot slot) return;
        var id = Prepare(slot);
        var r = slot.Uv;
        // The uv given is relative to the picture and is mapped into its place on the page: with X
        // 0.25 and Width 0.5, a uv of 0.5 becomes 0.5 and a uv of 1 becomes 0.75.
        var u0 = r.X + uv.X * r.Width;
        var u1 = r.X + uv.XMax * r.Width;
        var v0 = r.Y + uv.Y * r.Height;
        var v1 = r.Y + uv.YMax * r.Height;
        var m = world * _canvasToScreen;
        // The canvas's Y axis points up and the picture's rows run down, so the top edge, YMax,
        // takes v0.
        Quad(id, m, tint,
            new Vector2(local.X, local.YMax), new Vector2(u0, v0),
            new Vector2(local.X, local.Y), new Vector2(u0, v1),
            new Vector2(local.XMax, local.Y), new Vector2(u1, v1),
            new Vector2(local.XMax, local.YMax), new Vector2(u1, v0));
    }

    /// <summary>
    /// The corners are already in canvas units, so there is no world matrix. Fewer than four draw
    /// nothing, missing uvs count as zero, and without a texture the quad is plain tint.
    /// </summary>
    public void DrawQuad(Texture? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (corners.Length < 4) return;
        uint id;
        Span<Vector2> t = stackalloc Vector2[4];
        if (texture?.Handle is TextureSlot slot)
        {
            id = Prepare(slot);
            for (var i = 0; i < 4; i++)
            {
                var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
                t[i] = new Vector2(slot.Uv.X + uv.X * slot.Uv.Width, slot.Uv.Y + uv.Y * slot.Uv.Height);
            }
        }
        else
        {
            id = WhiteId();
            t.Fill(_whiteUv.Min);
        }
        var m = _canvasToScreen;
        // Engine order is bottom-left, bottom-right, top-right, top-left.
        Quad(id, m, tint, corners[3], t[3], corners[0], t[0], corners[1], t[1], corners[2], t[2]);
    }

    /// <summary>
    /// All four corners sample the same white point, so the tint alone gives the colour, and the
    /// quad can batch with pictures on the first page.
    /// </summary>
    public void DrawRect(in Matrix3x2 world, RectF local, Color color)
    {
        var id = WhiteId();
        var w = _whiteUv.Min;
        var m = world * _canvasToScreen;
        Quad(id, m, color,
            new Vector2(local.X, local.YMax), w, new Vector2(local.X, local.Y), w,
            new Vector2(local.XMax, local.Y), w, new Vector2(local.XMax, local.YMax), w);
    }

    public void DrawRoundedRect(in Matrix3x2 world, RectF local, float radius, Color color)
    {
        // At most half the shorter side: a 100 by 40 rectangle with radius 30 gets 20, which makes
        // a pill.
        var r = MathF.Min(radius, MathF.Min(local.Width, local.Height) / 2);
        if (r <= 0.01f)
        {
            DrawRect(world, local, color);
            return;
        }
        // The disc lies on the same page as the white block, so this id serves for both.
        var id = WhiteId();
        var m = world * _canvasToScreen;
        // Nine pieces: the disc's quarters at the corners, its middle lines along the edges.
        Span<float> xs = stackalloc float[] { local.X, local.X + r, local.XMax - r, local.XMax };
        Span<float> ys = stackalloc float[] { local.Y, local.Y + r, local.YMax - r, local.YMax };
        var d = _discUv;
        // The repeated centre gives the middle pieces no width in the texture, so they stretch the
        // disc's middle line; vs does the same downwards.
        Span<float> us = stackalloc float[] { d.X, d.Center.X, d.Center.X, d.XMax };
        Span<float> vs = stackalloc float[] { d.YMax, d.Center.Y, d.Center.Y, d.Y };
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            // In a pill the middle row or column has no size and is skipped.
            if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
            Quad(id, m, color,
                new Vector2(xs[i], ys[j + 1]), new Vector2(us[i], vs[j + 1]),
                new Vector2(xs[i], ys[j]), new Vector2(us[i], vs[j]),
                new Vector2(xs[i + 1], ys[j]), new Vector2(us[i + 1], vs[j]),
                new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i + 1], vs[j + 1]));
        }
    }

    /// <summary>
    /// Draws a ring as a strip of quads: each step joins the previous outer and inner points to the
    /// next pair, and the step from one corner to the next makes the straight side.
    /// </summary>
    public void DrawRoundedRectOutline(in Matrix3x2 world, RectF local, float radius, float thickness, Color color)
    {
        var t = MathF.Min(thickness, MathF.Min(local.Width, local.Height) / 2);
        if (t <= 0) return;
        var r = MathF.Max(0, MathF.Min(radius, MathF.Min(local.Width, local.Height) / 2));
        var id = WhiteId();
        var w = _whiteUv.Min;
        var m = world * _canvasToScreen;
        // The root of the determinant is the matrix's mean scale, which gives the corner's radius
        // in pixels.
        var screenR = r * _viewport.Scale * MathF.Sqrt(MathF.Abs(world.GetDeterminant()));
        // About one segment for each 3 pixels of radius, within limits: 30 pixels give 10 per
        // corner, and 6 pixels still give 3.
        var seg = r <= 0 ? 1 : System.Math.Clamp((int)(screenR / 3), 3, 24);
        var inner = MathF.Max(0, r - t);
        // Corners anticlockwise from the bottom-right; each arc spans a quarter turn.
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(local.XMax - r, local.Y + r), new(local.XMax - r, local.YMax - r),
            new(local.X + r, local.YMax - r), new(local.X + r, local.Y + r),
        };
        var prevOuter = Vector2.Zero;
        var prevInner = Vector2.Zero;
        var first = true;
        var firstOuter = Vector2.Zero;
        var firstInner = Vector2.Zero;
        for (var c = 0; c < 4; c++)
        {
            var start = -MathF.PI / 2 + c * MathF.PI / 2;
            // With square corners both steps land on the same point, so the quad between them has
            // no area.
            for (var s = 0; s <= seg; s++)
            {
                var a = start + s * (MathF.PI / 2) / seg;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var o = centres[c] + dir * r;
                // A square corner still needs the inner edge inset by the thickness on both axes.
                var i = r > 0 ? centres[c] + dir * inner
                    : centres[c] + new Vector2(centres[c].X > local.Center.X ? -t : t, centres[c].Y > local.Center.Y ? -t : t);
                if (first) { firstOuter = o; firstInner = i; first = false; }
                else Quad(id, m, color, prevOuter, w, prevInner, w, i, w, o, w);
                prevOuter = o;
                prevInner = i;
            }
        }
        // Closes the ring along the bottom side, from the last corner back to the first point.
        Quad(id, m, color, prevOuter, w, prevInner, w, firstInner, w, firstOuter, w);
    }

    /// <summary>
    /// Stretches the whole disc over the circle's bounding square; a world matrix with uneven scale
    /// makes it an ellipse.
    /// </summary>
    public void DrawCircle(in Matrix3x2 world, Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        var id = WhiteId();
        var d = _discUv;
        var m = world * _canvasToScreen;
        Quad(id, m, color,
            center + new Vector2(-radius, radius), new Vector2(d.X, d.Y),
            center + new Vector2(-radius, -radius), new Vector2(d.X, d.YMax),
            center + new Vector2(radius, -radius), new Vector2(d.XMax, d.YMax),
            center + new Vector2(radius, radius), new Vector2(d.XMax, d.Y));
    }

    // ---- text ------------------------------------------------------------------------------

    public unsafe void DrawText(Font font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || size <= 0 || !_windowReady()) return;
        // Length of the world matrix's Y axis, its vertical scale. Size 20 with a world scale of
        // 1.5 and a viewport scale of 2 asks the font for 60 pixels.
        var axis = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        var pixels = size * axis * _viewport.Scale;
        if (pixels < 1) return;
        var fs = HandleOf(font).Get(pixels, _frame, _flush);
        var f = fs.Font;
        var id = f.Texture.Id;
        // Turns the font's pixels into local units: size 20 from a base size of 60 gives a third,
        // and the matrix scales it up again.
        var k = size / f.BaseSize;
        var pad = f.GlyphPadding;
        var tw = (float)f.Texture.Width;
        var th = (float)f.Texture.Height;
        var m = world * _canvasToScreen;
        // Unrotated text is snapped to whole pixels so glyphs are not resampled between texels.
        if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f)
        {
            // Shifts the whole text by the fraction its start is off: a start at 10.3 moves by
            // -0.3.
            var p = Vector2.Transform(topLeft, m);
            m.M31 += MathF.Round(p.X) - p.X;
            m.M32 += MathF.Round(p.Y) - p.Y;
        }
        var penX = topLeft.X;
        var lineTop = topLeft.Y;
        // Runes rather than chars, so a surrogate pair is looked up as one character.
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\n')
            {
                penX = topLeft.X;
                // Down is negative Y here. MeasureText uses the same 1.2 line step, and the two
                // must agree.
                lineTop -= size * 1.2f;
                continue;
            }
            // A character the font lacks is drawn as the fallback glyph; if there is none it is
            // skipped and takes no width.
            if (!fs.Index.TryGetValue(cp, out var gi)) gi = fs.Fallback;
            if (gi < 0) continue;
            var g = f.Glyphs[gi];
            var rec = f.Recs[gi];
            if (cp != ' ' && cp != '\t' && rec.Width > 0)
            {
                // The quad and its uvs grow by the same padding on each side, so the glyph keeps
                // its scale and place while its soft edge is included.
                var x0 = penX + (g.OffsetX - pad) * k;
                var x1 = x0 + (rec.Width + 2 * pad) * k;
                var y0 = lineTop - (g.OffsetY - pad) * k;
                var y1 = y0 - (rec.Height + 2 * pad) * k;
                var u0 = (rec.X - pad) / tw;
                var u1 = (rec.X + rec.Width + pad) / tw;
                var v0 = (rec.Y - pad) / th;
                var v1 = (rec.Y + rec.Height + pad) / th;
                Quad(id, m, color,
                    new Vector2(x0, y0), new Vector2(u0, v0), new Vector2(x0, y1), new Vector2(u0, v1),
                    new Vector2(x1, y1), new Vector2(u1, v1), new Vector2(x1, y0), new Vector2(u1, v0));
            }
            // An advance of zero means the font gives none, and the glyph's width is used. Spaces
            // move the pen too, although nothing is drawn for them.
            penX += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * k;
        }
    }

    public unsafe Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size)
    {
        // Without a window no font can be loaded, so the width is an estimate: 10 characters at
        // size 20 give 110 by 20, with line breaks ignored.
        if (!_windowReady()) return new Vector2(text.Length * size * 0.55f, size);
        var fs = HandleOf(font).Get(size * _viewport.Scale, _frame, _flush);
        var f = fs.Font;
        var k = size / f.BaseSize;
        float width = 0, line = 0;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                width = MathF.Max(width, line);
                line = 0;
                lines++;
                continue;
            }
            if (!fs.Index.TryGetValue(rune.Value, out var gi)) gi = fs.Fallback;
            if (gi < 0) continue;
            var g = f.Glyphs[gi];
            line += (g.AdvanceX == 0 ? f.Recs[gi].Width : g.AdvanceX) * k;
        }
        // The last line has no line break after it to close it, so it is compared here.
        width = MathF.Max(width, line);
        // Three lines at size 20 are 20 + 2 * 24 = 68 high; empty text still has the height of one
        // line.
        return new Vector2(width, size + (lines - 1) * size * 1.2f);
    }

    // ---- clipping --------------------------------------------------------------------------

    public void PushClip(RectF canvasRect)
    {
        var a = _viewport.ToScreen(canvasRect.Min);
        var b = _viewport.ToScreen(canvasRect.Max);
        // The conversion to the screen can swap top and bottom, so the corners are sorted again.
        var screen = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        // A nested clip can only narrow the one around it.
        if (_clips.Count > 0) screen = screen.Intersect(_clips[^1]);
        _clips.Add(screen);
        ApplyScissor(_region is { } r ? Snap(screen).Intersect(r) : screen);
    }

    public void PopClip()
    {
        // A pop too many is ignored; EndRegion and EndFrame may have emptied the stack already.
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        // Quads batched under the old clip must be drawn before the scissor changes or goes.
        Flush();
        if (_clips.Count > 0) ApplyScissor(_region is { } r ? Snap(_clips[^1]).Intersect(r) : _clips[^1]);
        else if (_region is { } region) ApplyScissor(region);
        else
        {
            RL.EndScissorMode();
            _scissor = null;
        }
    }

    /// <summary>
    /// Rounds outward to whole pixels, so partly covered ones stay in: 10.4 to 20.2 becomes 10 to
    /// 21. The size never goes below zero.
    /// </summary>
    private static RectF Snap(RectF s)
    {
        var x0 = MathF.Floor(s.X);
        var y0 = MathF.Floor(s.Y);
        return new RectF(x0, y0, MathF.Max(0, MathF.Ceiling(s.XMax) - x0), MathF.Max(0, MathF.Ceiling(s.YMax) - y0));
    }

    private void ApplyScissor(RectF s)
    {
        Flush();
        var r = Snap(s);
        // Quad tests against the same rounded rectangle that GL gets, so it does not drop a quad
        // that would show.
        _scissor = r;
        RL.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    /// <summary>
    /// Draws what is batched so far under the present state. Outside a frame it does nothing.
    /// </summary>
    private void Flush()
    {
        if (!FrameOpen) return;
        Rlgl.DrawRenderBatchActive();
        _lastTexture = uint.MaxValue;
    }

    // ---- screenshots -----------------------------------------------------------------------

    internal bool SaveScreenshot(string path)
    {
        // Returns false without a window, or when the file cannot be written; a missing folder is
        // created first.
        if (!_windowReady()) return false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Inside a frame the last quads may still sit in the batch.
        if (FrameOpen) Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        // Three channels leave out the framebuffer's alpha, so the saved picture is opaque.
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var ok = RL.ExportImage(img, full);
        RL.UnloadImage(img);
        return ok;
    }

    // ---- internals -------------------------------------------------------------------------

    private uint WhiteId()
    {
        // Pictures may have joined the first page since its last upload.
        if (_firstPage.Dirty || _firstPage.Gpu.Id == 0) _firstPage.Upload();
        return _firstPage.Gpu.Id;
    }

    private uint Prepare(TextureSlot slot)
    {
        if (slot.Page is { } p && (p.Dirty || p.Gpu.Id == 0)) p.Upload();
        else if (slot.Own is { Pending: not null } o) o.Upload();
        // Read last, because the upload above may be what creates the GPU texture.
        return slot.TextureId;
    }

    /// <summary>
    /// Every shape ends here. Points go top-left, bottom-left, bottom-right, top-right and are
    /// transformed here, so rlgl only sees window pixels.
    /// </summary>
    private void Quad(uint texture, in Matrix3x2 m, Color tint,
        Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3)
    {
        // Drawing calls outside a frame are dropped.
        if (!FrameOpen) return;
        var s0 = Vector2.Transform(p0, m);
        var s1 = Vector2.Transform(p1, m);
        var s2 = Vector2.Transform(p2, m);
        var s3 = Vector2.Transform(p3, m);
        if (_scissor is { } sc)
        {
            // Outside the scissor a quad would only cost the batch and the rasteriser's setup.
            var min = Vector2.Min(Vector2.Min(s0, s1), Vector2.Min(s2, s3));
            var max = Vector2.Max(Vector2.Max(s0, s1), Vector2.Max(s2, s3));
            // A quad that only touches the scissor's edge covers no pixel in it and is dropped
            // too; this comes before the count, so DrawCount leaves it out.
            if (max.X <= sc.X || max.Y <= sc.Y || min.X >= sc.XMax || min.Y >= sc.YMax) return;
        }
        if (texture != _lastTexture)
        {
            _lastTexture = texture;
            _batches++;
        }
        var c = ToBytes(tint);
        // Draws the batch first if four more vertices would not fit, so it must come before Begin
        // or the quad could be split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(s0, t0);
        Vertex(s1, t1);
        Vertex(s2, t2);
        Vertex(s3, t3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 s, Vector2 t)
    {
        // The texture coordinate has to be set first: Vertex2f stores the current one with the
        // point.
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>
    /// Multiplies the colour by its alpha to match the premultiplied pictures: white at alpha 0.5
    /// becomes 128 in all four channels.
    /// </summary>
    private static RlColor ToBytes(Color c)
    {
        var a = System.Math.Clamp(c.A, 0f, 1f);
        return new RlColor(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    /// <summary>
    /// Clamps before the cast, so a channel above 1 stays at 255 instead of wrapping round.
    /// </summary>
    private static byte B(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Unloads GPU objects; must run before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // With the window gone its GL context is gone too, and there is nothing left to unload.
        if (!_windowReady()) return;
        foreach (var f in _fonts) f.Unload();
        _builtin?.Unload();
        foreach (var t in _own) t.Unload();
        foreach (var p in _pages) p.Unload();
        UnloadCanvas();
    }
}
