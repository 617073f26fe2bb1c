/*
 * Paints the laid-out UI with raylib calls, once per frame on top of the 3D view. Render refreshes
 * the layout, walks the nodes in draw order and passes each enabled component to the drawing
 * method for its type, then adds the focus or hover outline. Text goes through one shared UTF-8
 * buffer, so each string is measured or drawn before the next is encoded. Sprites become GPU
 * textures on first use and stay cached until Dispose, so rendering and disposal both need the
 * raylib window open.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace MotoRua.Engine.Raylib;

/// <summary>Draws the scene's canvases over the 3D view, in the layout the UI model computed.</summary>
public sealed unsafe class UIRenderer : IDisposable
{
    private readonly FontLibrary fonts;
    private readonly Log log;
    /// <summary>
    /// Keyed by object identity, so two equal sprites get separate textures. A null value records a
    /// failed load, which keeps the missing file from being retried and logged every frame.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Utf8Buffer utf8 = new();

    /// <summary>A renderer drawing text in <paramref name="fonts"/>.</summary>
    public UIRenderer(FontLibrary fonts, Log log)
    {
        this.fonts = fonts;
        this.log = log;
    }

    /// <summary>Draws every canvas; call after the 3D view, before EndDrawing.</summary>
    public void Render(Scene scene)
    {
        var ui = scene.UI;
        // The layout of this frame's routing is the one to draw; a resize since then is caught up here.
        ui.Layout(new Vector2(GetScreenWidth(), GetScreenHeight()));
        double time = scene.Time.UnscaledTime;
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rt = order[i];
            var r = rt.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            // A node without a canvas is drawn at scale 1.
            float scale = rt.Canvas?.Scale ?? 1f;
            foreach (var c in rt.Node.Components)
            {
                if (!c.Enabled) continue;
                // Components are painted in list order, later ones over earlier ones. A touch pad
                // with zero alpha matches no case and draws nothing.
                switch (c)
                {
                    case Image img: DrawImage(img, r); break;
                    case Text t: DrawText(t.Chars, t.Bold, t.FontSize * scale, t.Alignment, r, t.DrawColor, t.Shadow, t.ShrinkToFit); break;
                    case Joystick j: DrawJoystick(j, r); break;
                    case TouchPad p when p.DrawColor.a > 0: DrawRectangleRounded(Rec(r), 0.1f, 8, GlSpace.Color(p.DrawColor)); break;
                    case Slider s: DrawSlider(s, r); break;
                    case InputField f: DrawField(f, r, scale, time); break;
                }
            }
            // Drawn after the components so the outline lies on top, and only on the node that
            // holds the target graphic. A selectable whose graphic sits on another node, or is
            // null, gets no outline here.
            if (rt.Node.GetComponent<Selectable>() is { Enabled: true } sel && sel.TargetGraphic?.Node == rt.Node)
                DrawState(sel, r, scale, ui.FocusVisible);
        }
    }

    private static readonly Rl.Color FocusRing = new(255, 214, 90, 255);
    private static readonly Rl.Color HoverRim = new(255, 255, 255, 150);

    // The keyboard focus gets a bright ring just outside the widget; a pointer over it a thin light rim.
    private static void DrawState(Selectable sel, Rect r, float scale, bool focusVisible)
    {
        float roundness = (sel.TargetGraphic as Image)?.Roundness ?? 0f;
        if (sel.IsSelected && focusVisible)
        {
            // Sizes follow the canvas scale with a floor that keeps them visible. At scale 1 the
            // ring is 3 pixels thick with a gap of 2, so the rectangle grows by 5 on each side; at
            // scale 0.5 the floors give 2 and 1.
            float w = MathF.Max(2f, 3f * scale), gap = MathF.Max(1f, 2f * scale);
            DrawRectangleRoundedLinesEx(new Rectangle(r.X - gap - w, r.Y - gap - w, r.Width + 2 * (gap + w), r.Height + 2 * (gap + w)), roundness, 12, w, FocusRing);
        }
        else if (sel.State == SelectionState.Highlighted)
            DrawRectangleRoundedLinesEx(Rec(r), roundness, 12, MathF.Max(1f, 2f * scale), HoverRim);
    }

    private static Rectangle Rec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(Image img, Rect r)
    {
        var col = GlSpace.Color(img.DrawColor);
        if (col.A == 0) return;
        if (img.FillMethod == FillMethod.Radial360)
        {
            if (img.FillAmount <= 0f) return;
            // Angles are in degrees, with -90 at the top and growing clockwise on screen. An
            // amount of 0.25 sweeps from -90 to 0, top to right; reversed, it sweeps from -180 to
            // -90, left to top.
            float sweep = 360f * img.FillAmount;
            float start = img.FillReversed ? -90f - sweep : -90f;
            float radius = Math.Min(r.Width, r.Height) / 2;
            if (img.Outline > 0) DrawRing(new Vector2(r.Center.X, r.Center.Y), radius - img.Outline, radius, start, start + sweep, 48, col);
            else DrawCircleSector(new Vector2(r.Center.X, r.Center.Y), radius, start, start + sweep, 48, col);
            return;
        }
        // A full fill needs no clipping. For a partial one the whole shape is still drawn and the
        // scissor cuts it, so a picture is revealed rather than squashed.
        bool clip = img.FillMethod != FillMethod.None && img.FillAmount < 1f;
        if (clip)
        {
            if (img.FillAmount <= 0f) return;
            var f = img.FillAmount;
            // Horizontal fills grow from the left and others from the bottom, or from the opposite
            // edge when reversed. With height 100 at Y 0, an amount of 0.25 leaves the strip from
            // 75 to 100.
            Rect c = img.FillMethod == FillMethod.Horizontal
                ? new Rect(img.FillReversed ? r.XMax - r.Width * f : r.X, r.Y, r.Width * f, r.Height)
                : new Rect(r.X, img.FillReversed ? r.Y : r.YMax - r.Height * f, r.Width, r.Height * f);
            BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), Math.Max(1, (int)MathF.Ceiling(c.Width)), Math.Max(1, (int)MathF.Ceiling(c.Height)));
        }
        // The first match wins: picture, outline, rounded box, plain box. A sprite that failed to
        // load falls through to the shapes.
        if (img.Sprite != null && Texture(img.Sprite) is { } tex)
            DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Rec(r), Vector2.Zero, 0, col);
        else if (img.Outline > 0)
            DrawRectangleRoundedLinesEx(Rec(r), img.Roundness, 12, img.Outline, col);
        else if (img.Roundness > 0)
            DrawRectangleRounded(Rec(r), img.Roundness, 12, col);
        else
            DrawRectangleRec(Rec(r), col);
        if (clip) EndScissorMode();
    }

    private void DrawText(ReadOnlySpan<char> text, bool bold, float px, TextAnchor align, Rect r, MotoRua.Engine.Color color, bool shadow, bool fit = false)
    {
        if (text.IsEmpty || px < 1f) return;
        var font = bold ? fonts.Bold : fonts.Regular;
        // Pinned because raylib reads the bytes through a raw pointer; the buffer must not move
        // until the call returns.
        fixed (byte* bytes = utf8.Encode(text))
            DrawText(font, (sbyte*)bytes, px, align, r, color, shadow, fit);
    }

    private static void DrawText(Font font, sbyte* text, float px, TextAnchor align, Rect r, MotoRua.Engine.Color color, bool shadow, bool fit)
    {
        var size = MeasureTextEx(font, text, px, 0);
        if (fit && size.X > r.Width && r.Width > 0)
        {
            // The glyphs scale with the size, so one step brings the line within the box.
            px *= r.Width / size.X;
            // Measured again because the alignment below needs the shrunken width and height.
            size = MeasureTextEx(font, text, px, 0);
        }
        // Anchors are numbered row by row, three to a row: value 5 gives column 2 and row 1, so
        // right-aligned and vertically centred.
        int col = (int)align % 3, row = (int)align / 3;
        float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - size.X) / 2 : r.XMax - size.X;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - size.Y) / 2 : r.YMax - size.Y;
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        // Drawn before the text so it lies underneath, shifted right and down by a sixteenth of
        // the size: 3 pixels at 48, at least 1. Its alpha fades with the text colour.
        if (shadow) DrawTextEx(font, text, at + new Vector2(MathF.Max(1, px / 16)), px, 0, new Rl.Color(0, 0, 0, (int)(160 * color.a)));
        DrawTextEx(font, text, at, px, 0, GlSpace.Color(color));
    }

    /// <summary>
    /// Overwrites the shared buffer, so a pointer from an earlier Encode no longer holds its own
    /// text afterwards.
    /// </summary>
    private float Measure(Font font, ReadOnlySpan<char> text, float px)
    {
        fixed (byte* bytes = utf8.Encode(text))
            return MeasureTextEx(font, (sbyte*)bytes, px, 0).X;
    }

    private static void DrawJoystick(Joystick j, Rect r)
    {
        var centre = new Vector2(r.Center.X, r.Center.Y);
        float radius = Math.Min(r.Width, r.Height) / 2;
        DrawCircleV(centre, radius, GlSpace.Color(j.DrawColor));
        DrawRing(centre, radius - 3, radius, 0, 360, 48, GlSpace.Color(j.DrawColor.WithAlpha(Math.Min(1f, j.DrawColor.a * 2f))));
        // A knob offset of length 1 puts the centre at 0.6 of the radius; with its own 0.4 radius
        // it just touches the rim.
        DrawCircleV(centre + j.Knob * radius * 0.6f, radius * 0.4f, GlSpace.Color(j.KnobColor));
    }

    private static void DrawSlider(Slider s, Rect r)
    {
        float t = Math.Clamp(s.NormalizedValue, 0f, 1f);
        float barH = Math.Max(4, r.Height * 0.3f);
        var bar = new Rectangle(r.X, r.Center.Y - barH / 2, r.Width * t, barH);
        // The fill colour is multiplied by the target graphic's state tint; white leaves it
        // unchanged. The handle is not tinted.
        var tint = s.TargetGraphic?.StateTint ?? MotoRua.Engine.Color.white;
        var fill = new MotoRua.Engine.Color(s.FillColor.r * tint.r, s.FillColor.g * tint.g, s.FillColor.b * tint.b, s.FillColor.a * tint.a);
        if (bar.Width > 0) DrawRectangleRounded(bar, 1f, 8, GlSpace.Color(fill));
        DrawCircleV(new Vector2(r.X + r.Width * t, r.Center.Y), r.Height * 0.45f, GlSpace.Color(s.HandleColor));
    }

    private void DrawField(InputField f, Rect r, float scale, double time)
    {
        float px = f.FontSize * scale;
        float pad = 10 * scale;
        var inner = new Rect(r.X + pad, r.Y, Math.Max(0, r.Width - 2 * pad), r.Height);
        bool empty = f.Text.Length == 0;
        // Clips to the whole field, so text too long for the padded inner box is cut at the
        // field's edge instead of spilling out.
        BeginScissorMode((int)r.X, (int)r.Y, Math.Max(1, (int)r.Width), Math.Max(1, (int)r.Height));
        if (empty) DrawText(f.Placeholder, false, px, TextAnchor.MiddleLeft, inner, f.TextColor.WithAlpha(f.TextColor.a * 0.45f), false);
        else DrawText(f.Text, false, px, TextAnchor.MiddleLeft, inner, f.TextColor, false);
        // The caret blinks once a second, visible for the first 0.65 s: at 0.5 s the value is 1.0
        // and it shows, at 0.7 s it is 1.4 and it is hidden.
        if (f.IsFocused && (time * 2 % 2) < 1.3)
        {
            // The caret sits after the measured width of the text before it, so font and size must
            // match those used to draw the text. The position must not exceed the text length, or
            // AsSpan throws.
            float caretX = inner.X + (f.CaretPosition == 0 ? 0 : Measure(fonts.Regular, f.Text.AsSpan(0, f.CaretPosition), px));
            DrawRectangleRec(new Rectangle(caretX, r.Center.Y - px * 0.55f, Math.Max(1, 2 * scale), px * 1.1f), GlSpace.Color(f.TextColor));
        }
        EndScissorMode();
    }

    /// <summary>
    /// Loads on first request only; changing a sprite's pixels or path afterwards does not alter
    /// what is drawn.
    /// </summary>
    private Texture2D? Texture(Sprite s)
    {
        if (textures.TryGetValue(s, out var t)) return t;
        t = LoadSprite(s);
        textures[s] = t;
        return t;
    }

    private unsafe Texture2D? LoadSprite(Sprite s)
    {
        Rl.Image img;
        if (s.Pixels != null)
        {
            fixed (byte* p = s.Pixels)
            {
                // This image only borrows the pinned managed pixels, four bytes each, for the
                // upload. It must not go to UnloadImage, which would free memory raylib does not
                // own.
                var view = new Rl.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = LoadTextureFromImage(view);
                SetTextureFilter(tex, TextureFilter.Bilinear);
                return tex;
            }
        }
        if (s.Path == null || !File.Exists(s.Path))
        {
            log.Error($"picture {s.Path} is missing; drawn as a plain rectangle");
            return null;
        }
        img = LoadImage(s.Path);
        if (!IsImageValid(img))
        {
            log.Error($"picture {s.Path} could not be read; drawn as a plain rectangle");
            return null;
        }
        var texture = LoadTextureFromImage(img);
        // The pixels are on the GPU by now, so raylib's copy in main memory can go.
        UnloadImage(img);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // Failed loads are null and have nothing to free. The fonts were passed in and are left to
        // their owner.
        foreach (var t in textures.Values)
            if (t is { } tex) UnloadTexture(tex);
        textures.Clear();
    }
}
