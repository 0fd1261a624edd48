using System.Numerics;
using QuietDeck.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuietDeck.Desktop.Rendering;

// Static groups (the deck's floor, its walls) are drawn into a render texture a margin larger
// than the screen, at the view's scale, and the frame shows that picture. Groups that follow
// each other in the list with nothing between share one picture. It is drawn again when a
// group's content changes, the view leaves the margin, or the scale changes; while the scale
// keeps changing, or the view is turned, the groups are drawn directly.
//
// Filling pixels is what the software rasteriser spends most on, and a screen-sized picture is
// the dearest fill of the frame. So the picture is cut into rectangles of tiles that are fully
// opaque (copied as they are: no blending, no depth, no tint), fully clear (not drawn) or mixed
// (blended), and the first cached picture goes out before the depth-sorted passes, after only
// what lies behind it.
//
// Drawing a picture, reading it back, cutting it and uploading it took 30-40 ms in one frame on
// two cores. So by default the work is spread: a few frames draw it (into a render texture made
// while the menu showed, for the first), the next reads it back and hands the flip and the cut to a
// worker, and a later frame uploads it. Until then the groups are drawn
// directly, and a picture the view is nearing the edge of is drawn again while it still covers
// the screen, so walking never waits for one.
public sealed unsafe partial class RaylibRenderer
{
    const int CacheMargin = 160;

    sealed class GroupCache
    {
        public RenderTexture2D Target;
        public bool HasTarget;
        // The picture copied out of the render texture: the software rasteriser samples a texture
        // that was drawn into far more slowly than one that was uploaded.
        public Texture2D Picture;
        public bool HasPicture;
        // The groups drawn into the picture, in order, with the versions they had.
        public readonly int[] Members = new int[DrawList.MaxStaticGroups];
        public readonly int[] Versions = new int[DrawList.MaxStaticGroups];
        public int MemberCount;
        public float PixelsPerUnit;
        /// <summary>World position of the picture's top-left corner.</summary>
        public Vector2 Origin;
        public bool Usable;
        /// <summary>The picture's opaque and mixed parts, in its pixels (y down).</summary>
        public List<PicturePart> Parts = new();
        /// <summary>The next picture, on its way through the frames.</summary>
        public readonly PendingPicture Next = new();
    }

    /// <summary>A picture drawn into the render texture and not yet shown; its cut runs on a worker.</summary>
    sealed class PendingPicture : IThreadPoolWorkItem
    {
        public enum Stage : byte { None, Drawing, Drawn, Cutting }

        public Stage At;
        public int DrawnInFrame;
        // Where the drawing goes on in the next frame: the member group and its command.
        public int DrawMember, DrawIndex;
        public readonly int[] Members = new int[DrawList.MaxStaticGroups];
        public readonly int[] Versions = new int[DrawList.MaxStaticGroups];
        public int MemberCount;
        public float PixelsPerUnit;
        public Vector2 Origin;
        public Image Image;
        public List<PicturePart> Parts = new();
        readonly PictureCutter m_Cutter = new();
        volatile bool m_Cut;

        public bool CutDone => m_Cut;

        public void StartCut(Image image)
        {
            Image = image;
            m_Cut = false;
            At = Stage.Cutting;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                // Top row first, so the frame samples it the right way up (see Show).
                var image = Image;
                Raylib.ImageFlipVertical(ref image);
                Image = image;
                if (Image.Format == PixelFormat.UncompressedR8G8B8A8)
                    m_Cutter.Cut(new ReadOnlySpan<byte>(Image.Data, Image.Width * Image.Height * 4), Image.Width, Image.Height, Parts, bottomUp: false);
                else
                {
                    Parts.Clear();
                    Parts.Add(new PicturePart(0, 0, Image.Width, Image.Height, PictureCutter.Kind.Mixed));
                }
            }
            finally { m_Cut = true; }
        }
    }

    // Caches by the first group of the run they draw.
    readonly GroupCache?[] m_GroupCaches = new GroupCache?[DrawList.MaxStaticGroups + 1];
    // Whether a group's content can be cached at all, worked out once per version.
    readonly int[] m_CheckedVersion = Enumerable.Repeat(int.MinValue, DrawList.MaxStaticGroups + 1).ToArray();
    readonly bool[] m_Cacheable = new bool[DrawList.MaxStaticGroups + 1];
    // Per command of the frame: a group drawn by the cache of the group just before it.
    bool[] m_InRun = new bool[1024];
    float m_LastPixelsPerUnit;
    // Which part of a cached picture the current pass draws.
    GroupPart m_GroupPart = GroupPart.All;

    enum GroupPart : byte { All, Opaque, Blended, Backdrop }

    readonly PictureCutter m_Cutter = new();

    /// <summary>True (the default) keeps static groups in render textures; false draws them directly every frame.</summary>
    public bool CacheStaticGroups { get; set; } = true;

    /// <summary>
    /// True (the default) spreads making a cached picture over several frames; false makes it in the
    /// frame that needs it (the draw check, which compares single frames).
    /// </summary>
    public bool SpreadPictureWork { get; set; } = true;

    int m_DrawFrame;

    void UpdateGroupCaches(DrawList list)
    {
        m_DrawFrame++;
        var view = list.WorldView;
        float ppu = view.PixelsPerUnit;
        bool steady = ppu == m_LastPixelsPerUnit;
        m_LastPixelsPerUnit = ppu;
        var commands = list.Commands;
        if (m_InRun.Length < commands.Length) m_InRun = new bool[Math.Max(commands.Length, m_InRun.Length * 2)];
        Array.Clear(m_InRun, 0, commands.Length);
        bool anyGroup = false;
        for (int i = 0; i < commands.Length; i++)
        {
            if (commands[i].Kind != DrawKind.StaticGroup) continue;
            anyGroup = true;
            int end = i + 1;
            while (end < commands.Length && commands[end].Kind == DrawKind.StaticGroup && end - i < DrawList.MaxStaticGroups) end++;
            UpdateRun(list, i, end, in view, ppu, steady);
            i = end - 1;
        }
        if (!anyGroup && CacheStaticGroups && m_DrawFrame > SpareTargetAfterFrames) PrepareSpareTarget(list);
    }

    /// <summary>The cache of the groups of commands [start, end), which follow each other in the list.</summary>
    void UpdateRun(DrawList list, int start, int end, in CameraView view, float ppu, bool steady)
    {
        var commands = list.Commands;
        int head = commands[start].GroupId;
        if ((uint)head >= (uint)m_GroupCaches.Length) return;
        var cache = m_GroupCaches[head] ??= new GroupCache();
        bool cacheable = CacheStaticGroups && view.Rotation == 0f;
        bool same = cache.MemberCount == end - start;
        for (int i = start; i < end && cacheable; i++)
        {
            int g = commands[i].GroupId;
            var group = (uint)g < (uint)list.StaticGroups.Length ? list.StaticGroups[g] : null;
            if (group == null) { cacheable = false; break; }
            if (m_CheckedVersion[g] != commands[i].GroupVersion)
            {
                m_Cacheable[g] = Cacheable(group);
                m_CheckedVersion[g] = commands[i].GroupVersion;
            }
            cacheable &= m_Cacheable[g];
            same &= cache.Members[i - start] == g && cache.Versions[i - start] == commands[i].GroupVersion;
        }
        if (!cacheable)
        {
            cache.Usable = false;
            return;
        }
        int w = list.ScreenWidth + 2 * CacheMargin, h = list.ScreenHeight + 2 * CacheMargin;
        bool fresh = cache.Usable && same && cache.PixelsPerUnit == ppu && cache.Target.Texture.Width == w
                     && cache.Target.Texture.Height == h && Covers(cache.Origin, in view, w, h, 0);
        // Redrawing a cache every frame of a zoom costs more than drawing the groups directly.
        if (!fresh && !steady) cache.Usable = false;
        else if (!SpreadPictureWork)
        {
            // A picture drawn for later would be read back with this one's pixels.
            if (cache.Next.At is PendingPicture.Stage.Drawn or PendingPicture.Stage.Drawing) cache.Next.At = PendingPicture.Stage.None;
            if (!fresh)
            {
                cache.MemberCount = end - start;
                for (int i = start; i < end; i++)
                {
                    cache.Members[i - start] = commands[i].GroupId;
                    cache.Versions[i - start] = commands[i].GroupVersion;
                }
                RenderGroups(cache, list, in view, w, h);
            }
        }
        else
        {
            if (!fresh) cache.Usable = false;
            // A new picture while this one still covers the screen with half the margin to spare.
            bool wanted = !fresh || !Covers(cache.Origin, in view, w, h, CacheMargin / 2);
            AdvancePending(cache, list, start, end, in view, ppu, w, h, wanted);
        }
        for (int i = start + 1; i < end; i++)
        {
            m_InRun[i] = cache.Usable;
            // A group inside a run has no picture of its own this frame.
            if (m_GroupCaches[commands[i].GroupId] is { } own) own.Usable = false;
        }
    }

    static bool Cacheable(DrawList group)
    {
        foreach (ref readonly var c in group.Commands)
            if (c.Kind is DrawKind.ClipBegin or DrawKind.ClipEnd or DrawKind.Blend or DrawKind.StaticGroup || c.Space != DrawSpace.World) return false;
        return true;
    }

    /// <summary>Whether a picture with its top-left corner at <paramref name="origin"/> covers the screen with <paramref name="spare"/> pixels beyond each edge.</summary>
    static bool Covers(Vector2 origin, in CameraView view, int w, int h, int spare)
    {
        var tl = view.WorldToScreen(origin);
        return tl.X <= -spare && tl.Y <= -spare && tl.X + w >= view.ScreenWidth + spare && tl.Y + h >= view.ScreenHeight + spare;
    }

    // Commands drawn into a picture a frame while it is spread: a level's first frame drew all of
    // the deck's floor and walls into it on top of drawing them directly (15 ms on two cores).
    const int PictureCommandsPerFrame = 120;

    /// <summary>
    /// Moves the cache's next picture one step on: drawn over a few frames, read back and cut on a
    /// worker from the next, shown once cut. A picture whose groups, scale or place no longer fit the
    /// view is dropped when it comes through, and a new one is started while <paramref name="wanted"/>.
    /// </summary>
    void AdvancePending(GroupCache cache, DrawList list, int start, int end, in CameraView view, float ppu, int w, int h, bool wanted)
    {
        var next = cache.Next;
        var commands = list.Commands;
        if (next.At == PendingPicture.Stage.Drawing)
        {
            if (cache.HasTarget && Fits(next, commands, start, end, ppu, in view, w, h, cache.Target.Texture.Width, cache.Target.Texture.Height))
            {
                if (DrawIntoTarget(cache, list, next, PictureCommandsPerFrame))
                {
                    next.At = PendingPicture.Stage.Drawn;
                    next.DrawnInFrame = m_DrawFrame;
                }
                return;
            }
            // Started again below, for what the view shows now.
            next.At = PendingPicture.Stage.None;
            wanted = true;
        }
        // A view that jumped (a camera placed on the player at a level's start) makes it useless before it is read.
        if (next.At == PendingPicture.Stage.Drawn && !Covers(next.Origin, in view, w, h, 0)) wanted = true;
        else if (next.At == PendingPicture.Stage.Drawn && next.DrawnInFrame != m_DrawFrame)
        {
            // The rasteriser finished it with the last frame, so reading it back does not wait.
            next.StartCut(Raylib.LoadImageFromTexture(cache.Target.Texture));
            return;
        }
        if (next.At == PendingPicture.Stage.Cutting)
        {
            if (!next.CutDone) return;
            var image = next.Image;
            if (Fits(next, commands, start, end, ppu, in view, w, h, image.Width, image.Height))
            {
                Show(cache, image);
                cache.MemberCount = next.MemberCount;
                Array.Copy(next.Members, cache.Members, next.MemberCount);
                Array.Copy(next.Versions, cache.Versions, next.MemberCount);
                cache.PixelsPerUnit = next.PixelsPerUnit;
                cache.Origin = next.Origin;
                (cache.Parts, next.Parts) = (next.Parts, cache.Parts);
                cache.Usable = cache.HasPicture;
                wanted = false;
            }
            Raylib.UnloadImage(image);
            next.At = PendingPicture.Stage.None;
        }
        // One drawn but not read back yet is drawn again over.
        if (!wanted) return;
        next.MemberCount = end - start;
        for (int i = start; i < end; i++)
        {
            next.Members[i - start] = commands[i].GroupId;
            next.Versions[i - start] = commands[i].GroupVersion;
        }
        next.PixelsPerUnit = ppu;
        next.Origin = view.ScreenToWorld(new Vector2(-CacheMargin, -CacheMargin));
        next.DrawMember = next.DrawIndex = 0;
        if (!PrepareTarget(cache, w, h))
        {
            next.At = PendingPicture.Stage.None;
            return;
        }
        next.At = PendingPicture.Stage.Drawing;
        if (DrawIntoTarget(cache, list, next, PictureCommandsPerFrame))
        {
            next.At = PendingPicture.Stage.Drawn;
            next.DrawnInFrame = m_DrawFrame;
        }
    }

    /// <summary>Whether a picture on its way, of <paramref name="pw"/> x <paramref name="ph"/> pixels, still is of these groups at this scale and covers the view.</summary>
    static bool Fits(PendingPicture next, ReadOnlySpan<DrawCommand> commands, int start, int end, float ppu, in CameraView view, int w, int h, int pw, int ph)
    {
        if (next.MemberCount != end - start || next.PixelsPerUnit != ppu || pw != w || ph != h || !Covers(next.Origin, in view, w, h, 0)) return false;
        for (int i = start; i < end; i++)
            if (next.Members[i - start] != commands[i].GroupId || next.Versions[i - start] != commands[i].GroupVersion) return false;
        return true;
    }

    /// <summary>Makes a picture in one go: drawn, read back, uploaded and cut in this frame.</summary>
    void RenderGroups(GroupCache cache, DrawList list, in CameraView view, int w, int h)
    {
        // The picture's top-left corner sits on a whole pixel, the margin's width off the screen's.
        var origin = view.ScreenToWorld(new Vector2(-CacheMargin, -CacheMargin));
        if (!PrepareTarget(cache, w, h))
        {
            cache.Usable = false;
            return;
        }
        int member = 0, index = 0;
        DrawIntoTarget(cache, list, cache.Members, cache.MemberCount, origin, view.PixelsPerUnit, ref member, ref index, int.MaxValue);
        cache.Origin = origin;
        cache.PixelsPerUnit = view.PixelsPerUnit;
        var image = Raylib.LoadImageFromTexture(cache.Target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Show(cache, image);
        if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            m_Cutter.Cut(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, cache.Parts, bottomUp: false);
        else
        {
            cache.Parts.Clear();
            cache.Parts.Add(new PicturePart(0, 0, image.Width, image.Height, PictureCutter.Kind.Mixed));
        }
        Raylib.UnloadImage(image);
        cache.Usable = cache.HasPicture;
    }

    /// <summary>
    /// Copies a picture read back from the render texture (flipped to top row first) into the
    /// uploaded texture the frame samples, stored in the window's pixel order: a texture in that
    /// order, unflipped and unscaled, is what the software rasteriser copies without shading.
    /// </summary>
    static void Show(GroupCache cache, Image image)
    {
        if (cache.HasPicture && (cache.Picture.Width != image.Width || cache.Picture.Height != image.Height))
        {
            Raylib.UnloadTexture(cache.Picture);
            cache.HasPicture = false;
        }
        if (!cache.HasPicture)
        {
            // Storage only: the pixels go up once, below, into the window-order storage.
            uint id = Rlgl.LoadTexture(null, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            cache.Picture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            cache.HasPicture = Raylib.IsTextureValid(cache.Picture);
            if (!cache.HasPicture) return;
            Raylib.SetTextureFilter(cache.Picture, TextureFilter.Point);
            GlTextureStorage.UseWindowOrder(cache.Picture);
        }
        Raylib.UpdateTexture(cache.Picture, image.Data);
    }

    // Making a picture-sized render texture takes 6-7 ms on two cores, so one is made while no
    // static group is drawn (the menu) and the first picture of a level takes it.
    RenderTexture2D m_SpareTarget;
    bool m_HasSpareTarget;
    const int SpareTargetAfterFrames = 60;

    void PrepareSpareTarget(DrawList list)
    {
        int w = list.ScreenWidth + 2 * CacheMargin, h = list.ScreenHeight + 2 * CacheMargin;
        if (m_HasSpareTarget && m_SpareTarget.Texture.Width == w && m_SpareTarget.Texture.Height == h) return;
        foreach (var cache in m_GroupCaches)
            if (cache is { HasTarget: true }) return;
        if (m_HasSpareTarget) Raylib.UnloadRenderTexture(m_SpareTarget);
        m_SpareTarget = Raylib.LoadRenderTexture(w, h);
        m_HasSpareTarget = Raylib.IsRenderTextureValid(m_SpareTarget);
        if (m_HasSpareTarget) Raylib.SetTextureFilter(m_SpareTarget.Texture, TextureFilter.Point);
    }

    void ReleaseSpareTarget()
    {
        if (m_HasSpareTarget) Raylib.UnloadRenderTexture(m_SpareTarget);
        m_HasSpareTarget = false;
    }

    /// <summary>A render texture of w x h for the cache; false when none could be made.</summary>
    bool PrepareTarget(GroupCache cache, int w, int h)
    {
        if (cache.HasTarget && cache.Target.Texture.Width == w && cache.Target.Texture.Height == h) return true;
        if (cache.HasTarget) Raylib.UnloadRenderTexture(cache.Target);
        if (m_HasSpareTarget && m_SpareTarget.Texture.Width == w && m_SpareTarget.Texture.Height == h)
        {
            cache.Target = m_SpareTarget;
            cache.HasTarget = true;
            m_HasSpareTarget = false;
            return true;
        }
        cache.Target = Raylib.LoadRenderTexture(w, h);
        cache.HasTarget = Raylib.IsRenderTextureValid(cache.Target);
        if (cache.HasTarget) Raylib.SetTextureFilter(cache.Target.Texture, TextureFilter.Point);
        return cache.HasTarget;
    }

    bool DrawIntoTarget(GroupCache cache, DrawList list, PendingPicture next, int budget)
        => DrawIntoTarget(cache, list, next.Members, next.MemberCount, next.Origin, next.PixelsPerUnit, ref next.DrawMember, ref next.DrawIndex, budget);

    /// <summary>
    /// Draws the member groups into the cache's render texture, its top-left corner at
    /// <paramref name="origin"/>, from the command at the cursor (member, index) on and at most
    /// <paramref name="budget"/> commands; true once the last is drawn. The texture is cleared
    /// when the cursor is at the start.
    /// </summary>
    bool DrawIntoTarget(GroupCache cache, DrawList list, int[] members, int memberCount, Vector2 origin, float ppu, ref int member, ref int index, int budget)
    {
        int w = cache.Target.Texture.Width, h = cache.Target.Texture.Height;
        var cacheView = new CameraView
        {
            Center = origin + new Vector2(w * 0.5f / ppu, -h * 0.5f / ppu),
            OrthographicSize = h * 0.5f / ppu,
            ScreenWidth = w,
            ScreenHeight = h,
        };
        float halfW = w * 0.5f / ppu, halfH = h * 0.5f / ppu;

        FlushBatch();
        Raylib.BeginTextureMode(cache.Target);
        Rlgl.DisableBackfaceCulling();
        if (member == 0 && index == 0) Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as usual; coverage adds up, so the picture comes out premultiplied.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        m_Depth = -0.5f;
        m_TargetW = w;
        m_TargetH = h;
        for (; member < memberCount && budget > 0; member++, index = 0)
        {
            var group = list.StaticGroups[members[member]]!;
            var commands = group.Commands;
            for (; index < commands.Length && budget > 0; index++)
            {
                if (!Near(group, in commands[index], cacheView.Center, halfW, halfH)) continue;
                EmitCommand(group, index, in cacheView);
                budget--;
            }
            if (index < commands.Length) break;
        }
        FlushBatch();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return member >= memberCount;
    }

    /// <summary>
    /// A static group's command: its cached picture (the part the pass draws) when there is one,
    /// otherwise its members drawn directly.
    /// </summary>
    void DrawStaticGroup(DrawList list, in DrawCommand c)
    {
        int g = c.GroupId;
        var group = (uint)g < (uint)list.StaticGroups.Length ? list.StaticGroups[g] : null;
        if (group == null) return;
        var view = list.WorldView;
        var cache = (uint)g < (uint)m_GroupCaches.Length ? m_GroupCaches[g] : null;
        if (cache is { Usable: true })
        {
            DrawPicture(cache, in view);
            return;
        }
        if (m_GroupPart == GroupPart.Opaque) return;
        SetBlend(Blend.Alpha);
        var half = view.HalfExtents;
        var commands = group.Commands;
        for (int i = 0; i < commands.Length; i++)
            if (Near(group, in commands[i], view.Center, half.X, half.Y)) EmitCommand(group, i, in view);
    }

    /// <summary>Drops every cached picture, so the next frames make them again (the draw check's spread pass).</summary>
    internal void ForgetPictures()
    {
        foreach (var cache in m_GroupCaches)
        {
            if (cache == null) continue;
            cache.Usable = false;
            if (cache.Next.At == PendingPicture.Stage.Cutting)
            {
                var cutting = cache.Next;
                SpinWait.SpinUntil(() => cutting.CutDone);
                Raylib.UnloadImage(cutting.Image);
            }
            cache.Next.At = PendingPicture.Stage.None;
        }
    }

    /// <summary>Whether every static group of this list, drawn last frame, came from a cached picture.</summary>
    internal bool AllPicturesShown(DrawList list)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
            if (commands[i].Kind == DrawKind.StaticGroup && !m_InRun[i]
                && !((uint)commands[i].GroupId < (uint)m_GroupCaches.Length && m_GroupCaches[commands[i].GroupId] is { Usable: true }))
                return false;
        return true;
    }

    /// <summary>The command of the first static group drawn from a cached picture, or -1.</summary>
    int FirstCachedGroup(DrawList list)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
            if (commands[i].Kind == DrawKind.StaticGroup && !m_InRun[i] && (uint)commands[i].GroupId < (uint)m_GroupCaches.Length
                && m_GroupCaches[commands[i].GroupId] is { Usable: true })
                return i;
        return -1;
    }

    void DrawPicture(GroupCache cache, in CameraView view)
    {
        switch (m_GroupPart)
        {
            // Blending is off in the opaque pass.
            case GroupPart.Opaque:
                DrawParts(cache, in view, PictureCutter.Kind.Opaque);
                break;
            case GroupPart.Blended:
                SetBlend(Blend.Premultiplied);
                DrawParts(cache, in view, PictureCutter.Kind.Mixed);
                break;
            case GroupPart.Backdrop:
                FlushBatch();
                Rlgl.DisableColorBlend();
                // As they are: no blending, no depth, no tint.
                m_Copying = true;
                DrawParts(cache, in view, PictureCutter.Kind.Opaque);
                FlushBatch();
                m_Copying = false;
                Rlgl.EnableColorBlend();
                SetBlend(Blend.Premultiplied);
                DrawParts(cache, in view, PictureCutter.Kind.Mixed);
                break;
            default:
                SetBlend(Blend.Premultiplied);
                DrawParts(cache, in view, PictureCutter.Kind.Opaque);
                DrawParts(cache, in view, PictureCutter.Kind.Mixed);
                break;
        }
    }

    // Screen rectangles of the first picture's opaque parts while what lies behind it is drawn:
    // a triangle inside one is covered by the picture, so it is left out (the star field behind
    // the deck).
    readonly (float X0, float Y0, float X1, float Y1)[] m_Hidden = new (float, float, float, float)[16];
    int m_HiddenCount;

    void HideBehindPicture(DrawList list, int command)
    {
        m_HiddenCount = 0;
        var cache = m_GroupCaches[list.Commands[command].GroupId]!;
        var view = list.WorldView;
        var tl = view.WorldToScreen(cache.Origin);
        foreach (var p in cache.Parts)
        {
            if (p.Kind != PictureCutter.Kind.Opaque || !OnScreen(in p, tl, in view, out float x0, out float y0, out float x1, out float y1)) continue;
            m_Hidden[m_HiddenCount++] = (x0, y0, x1, y1);
            if (m_HiddenCount == m_Hidden.Length) break;
        }
    }

    /// <summary>The part of a picture's part that is on screen, the picture's top-left corner at <paramref name="tl"/>.</summary>
    static bool OnScreen(in PicturePart p, Vector2 tl, in CameraView view, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = MathF.Max(0f, tl.X + p.X0); y0 = MathF.Max(0f, tl.Y + p.Y0);
        x1 = MathF.Min(view.ScreenWidth, tl.X + p.X1); y1 = MathF.Min(view.ScreenHeight, tl.Y + p.Y1);
        return x0 < x1 && y0 < y1;
    }

    bool Hidden(Vector2 a, Vector2 b, Vector2 c)
    {
        for (int i = 0; i < m_HiddenCount; i++)
        {
            var (x0, y0, x1, y1) = m_Hidden[i];
            if (a.X >= x0 && a.X <= x1 && b.X >= x0 && b.X <= x1 && c.X >= x0 && c.X <= x1
                && a.Y >= y0 && a.Y <= y1 && b.Y >= y0 && b.Y <= y1 && c.Y >= y0 && c.Y <= y1) return true;
        }
        return false;
    }

    void DrawParts(GroupCache cache, in CameraView view, PictureCutter.Kind kind)
    {
        var tex = cache.Picture;
        var tl = view.WorldToScreen(cache.Origin);
        var white = new RlColor(255, 255, 255, 255);
        foreach (var p in cache.Parts)
        {
            if (p.Kind != kind) continue;
            // Only the part on screen: the rasteriser clips anything crossing the screen's edge
            // the slow way. Texels map one to one onto pixels, unflipped, so the rasteriser
            // copies the opaque parts row by row instead of running a shader per pixel.
            if (!OnScreen(in p, tl, in view, out float x0, out float y0, out float x1, out float y1)) continue;
            float u0 = x0 - tl.X, u1 = x1 - tl.X, v0 = y0 - tl.Y, v1 = y1 - tl.Y;
            TexturedQuad(tex.Id, tex.Width, tex.Height, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
                u0, v0, u1, v1, white);
        }
    }
}
