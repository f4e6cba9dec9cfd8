/*
 * Turns the UI system's ordered draw list into immediate raylib calls on the window's thread of
 * drawing. Draw walks the list, DrawElement layers each element's components, and the drawing
 * methods for text fetch a font from GetFont and encoded lines from a TextCache kept per
 * component. Fonts and text widths are cached at an unscaled pixel size, and an element's own
 * scale is applied only when drawing, so scale animation reuses both caches. Load must come before
 * drawing (Draw does it when needed), and Unload must run while the window's graphics context
 * still exists.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Raylib_cs;
using EngineColor = Dashline.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Dashline.Engine.Raylib.UI;

/// <summary>
/// Draws the world's UI with raylib, after the 3D pass: for every element of the UI system's draw list, in order, its
/// image (flat rounded panel with border, or picture; partly filled), toggle, text and text field (with caret).
/// Text uses a TrueType font found among the system fonts (DejaVu Sans and its bold face first), loaded once per
/// pixel size actually drawn (bilinear, drawn at whole pixels, Latin-1 and Latin Extended-A glyphs included, so
/// Turkish and accented names show); with no font file raylib's built-in font stands in. Texts are encoded and
/// measured only when they change (the painter keeps them per control), so a steady frame allocates nothing.
/// Call <see cref="Load"/> after the window opens, <see cref="Draw"/> between BeginDrawing and EndDrawing, and
/// <see cref="Unload"/> before the window closes.
/// </summary>
public sealed unsafe class RaylibUiPainter : IDisposable
{
    /// <summary>
    /// Draw compares this with the cache before drawing anything, so one frame may push the count
    /// past it and the clearing waits for the next frame.
    /// </summary>
    private const int MaxFonts = 40;
    /// <summary>
    /// The characters rasterised into every font atlas; text outside this set has no glyph of its
    /// own in the loaded fonts.
    /// </summary>
    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly ILog _log;
    private readonly GpuTextureCache _textures;
    private readonly bool _ownsTextures;
    /// <summary>
    /// Keyed by quantized size times two, plus one for bold. Entries that hold the built-in font
    /// are kept here too, marked as not owned.
    /// </summary>
    private readonly Dictionary<int, FontEntry> _fonts = new();

    // Each text's and field's encoded, measured lines, kept here rather than on the control; an entry goes with its
    // control once nothing else holds that.
    private readonly ConditionalWeakTable<Component, TextCache> _textCaches = new();
    /// <summary>
    /// Either path may be null after the search; GetFont and FontPath then let the other face stand
    /// in.
    /// </summary>
    private string? _regularPath;
    private string? _boldPath;
    private bool _loaded;
    private bool _warnedFont;
    /// <summary>
    /// Zero means not looked up yet; Spacing fills it on first use, because the built-in font
    /// exists only once the window is open.
    /// </summary>
    private uint _defaultFontTexture;

    /// <summary>Creates a painter with its own texture uploads.</summary>
    public RaylibUiPainter(ILog? log = null)
        : this(log, null)
    {
    }

    /// <summary>Creates a painter that shares the renderer's texture uploads.</summary>
    internal RaylibUiPainter(ILog? log, GpuTextureCache? textures)
    {
        _log = log ?? NullLog.Instance;
        // Ownership follows from who made the cache: one passed in belongs to the caller and is
        // left alone by Unload.
        _ownsTextures = textures is null;
        _textures = textures ?? new GpuTextureCache();
    }

    /// <summary>Raylib draw calls issued by the last <see cref="Draw"/> (rectangles, pictures, text runs).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The font file in use for regular text, or null for raylib's built-in font.</summary>
    public string? FontPath => _regularPath ?? _boldPath;

    /// <summary>Finds the fonts. Sizes are loaded when first drawn.</summary>
    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        (_regularPath, _boldPath) = FontLocator.Find();
        _loaded = true;
        if (FontPath is null)
        {
            _log.Warn("No TrueType font found among the system fonts; the UI uses raylib's built-in font.");
        }
        else
        {
            _log.Info($"UI font: {_boldPath ?? _regularPath} (bold), {_regularPath ?? _boldPath} (regular).");
        }
    }

    /// <summary>Draws every canvas of <paramref name="world"/>; nothing when the world has no UI.</summary>
    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Reset before the early return below, so a world without UI reports 0 instead of the
        // previous frame's count.
        DrawCalls = 0;
        if (!_loaded)
        {
            Load();
        }

        var ui = world.GetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        // Done before the first element is drawn, so no font handed out during this frame is
        // unloaded while still needed. GetFont reloads the sizes still in use as they come up.
        if (_fonts.Count > MaxFonts)
        {
            // A window resized many times leaves many sizes behind: start again from the ones in use.
            UnloadFonts();
        }

        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            // Elements that are destroyed, inactive or practically transparent are skipped before
            // any component lookup.
            if (rect.IsDestroyed || rect.EffectiveAlpha <= 0.001f || !rect.Object.ActiveInHierarchy)
            {
                continue;
            }

            var r = rect.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }

            DrawElement(rect, r);
        }

        // Drawn after the whole list, so the ring lies on top of every element, including ones
        // later in the order than the selected one.
        if (ui.NavigationActive && ui.Selected is { } selected)
        {
            DrawSelection(selected);
        }
    }

    /// <summary>Unloads the fonts and (if owned) the uploaded pictures. Call before the window closes.</summary>
    public void Unload()
    {
        UnloadFonts();
        if (_ownsTextures)
        {
            _textures.Dispose();
        }

        // Clearing the flag makes the next Load, or the next Draw, search for the fonts again.
        _loaded = false;
    }

    /// <inheritdoc />
    public void Dispose() => Unload();

    /// <summary>
    /// The order of the steps is the layering within one element: image at the back, then toggle or
    /// slider, then text, then the text field with its caret.
    /// </summary>
    private void DrawElement(UiRect rect, ScreenRect r)
    {
        var obj = rect.Object;
        var selectable = obj.GetComponent<UiSelectable>();
        // The control's tint colours the image, toggle and slider only; text and fields receive
        // the alpha but not the tint. A disabled or missing control gives white, which leaves
        // colours unchanged.
        var tint = selectable is not null && selectable.IsActiveAndEnabled ? selectable.Tint : EngineColor.White;
        float alpha = rect.EffectiveAlpha;

        var image = obj.GetComponent<UiImage>();
        if (image is not null && image.IsActiveAndEnabled)
        {
            DrawImage(rect, r, image, tint, alpha);
        }

        if (selectable is UiToggle toggle && toggle.IsActiveAndEnabled)
        {
            DrawToggle(r, toggle, tint, alpha);
        }

        if (selectable is UiSlider slider && slider.IsActiveAndEnabled)
        {
            DrawSlider(r, slider, tint, alpha);
        }

        var text = obj.GetComponent<UiText>();
        if (text is not null && text.IsActiveAndEnabled && text.Text.Length > 0)
        {
            DrawText(rect, r, text, alpha);
        }

        if (selectable is UiTextInput field && field.IsActiveAndEnabled)
        {
            DrawField(rect, r, field, alpha);
        }
    }

    private void DrawImage(UiRect rect, ScreenRect r, UiImage image, EngineColor tint, float alpha)
    {
        float fill = image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var color = Multiply(image.Color, tint, alpha);
        // The smaller of the two element scales is used, so corners and borders stay even when an
        // element is stretched along one axis.
        float scale = rect.CanvasScale * MathF.Min(rect.ElementScale.X, rect.ElementScale.Y);
        var pic = image.Picture;
        if (pic is not null)
        {
            var tex = _textures.Get(pic.Texture, out _);
            var s = pic.Source;
            float sx = s.X;
            float sw = s.Width;
            var dest = r;
            if (image.PreserveAspect)
            {
                dest = Fit(r, pic.AspectRatio);
            }

            float dx = dest.X;
            float dw = dest.Width;
            if (fill < 1f)
            {
                // Destination and source are cut by the same fraction, so the picture is revealed
                // rather than squeezed. Filling from the right with 0.25 on a 200 px picture at x
                // = 100 draws 50 px starting at x = 250, and samples the last quarter of the
                // source.
                if (image.FillOrigin == UiFillOrigin.Right)
                {
                    dx += dw * (1f - fill);
                    sx += sw * (1f - fill);
                }

                dw *= fill;
                sw *= fill;
            }

            Rl.DrawTexturePro(tex, new Rectangle(sx, s.Y, sw, s.Height), new Rectangle(dx, dest.Y, dw, dest.Height), Vector2.Zero, 0f, color);
            DrawCalls++;
            return;
        }

        float radius = image.CornerRadius * scale;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        bool clip = false;
        if (fill < 1f)
        {
            // A partly filled bar keeps its rounded end; only a fill shorter than one end cap needs clipping.
            float fw = r.Width * fill;
            // A rounded bar is never drawn narrower than its height (or its full width, if that is
            // less), as its end caps would shrink. For a 200 × 20 bar at fill 0.05, fw is 10 but
            // drawW is 20, so the scissor below cuts it to 10 px; at fill 0.5 both are 100 and no
            // clipping is needed.
            float drawW = radius > 0.5f ? MathF.Max(fw, MathF.Min(r.Height, r.Width)) : fw;
            rec = new Rectangle(image.FillOrigin == UiFillOrigin.Right ? r.Right - drawW : r.X, r.Y, drawW, r.Height);
            if (drawW > fw + 0.5f)
            {
                clip = true;
                float fx = image.FillOrigin == UiFillOrigin.Right ? r.Right - fw : r.X;
                // The scissor takes whole pixels: the origin is rounded down and the width is at
                // least 1, so a tiny non-zero fill still shows.
                Rl.BeginScissorMode((int)MathF.Floor(fx), (int)MathF.Floor(r.Y), Math.Max(1, (int)MathF.Round(fw)), (int)MathF.Ceiling(r.Height) + 1);
            }
        }

        // Raylib takes roundness as a share of half the shorter side, not as a radius. A radius of
        // 10 on a 200 × 40 panel gives 2 × 10 / 40 = 0.5; a radius beyond half the side is capped
        // at 1, a full pill.
        float roundness = radius > 0.5f ? MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(rec.Width, rec.Height))) : 0f;
        // Segments per corner grow with the radius: 12 px gives 6, while small corners keep 4 and
        // large ones stop at 16.
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);
        // A fully transparent fill is skipped on its own, so a panel with only a border still
        // reaches the border step.
        if (color.A > 0)
        {
            if (roundness > 0f)
            {
                Rl.DrawRectangleRounded(rec, roundness, segments, color);
            }
            else
            {
                Rl.DrawRectangleRec(rec, color);
            }

            DrawCalls++;
        }

        float border = image.BorderWidth * scale;
        // Borders of a quarter pixel or less vanish, and anything thicker is drawn at least 1 px
        // wide. The border follows rec, so on a partly filled bar it surrounds the drawn part, and
        // it takes no tint.
        if (border > 0.25f && image.BorderColor.A > 0f)
        {
            var bc = Multiply(image.BorderColor, EngineColor.White, alpha);
            Rl.DrawRectangleRoundedLinesEx(rec, roundness, segments, MathF.Max(1f, border), bc);
            DrawCalls++;
        }

        if (clip)
        {
            // The scissor is global raylib state; left open, it would clip every element drawn
            // afterwards.
            Rl.EndScissorMode();
        }
    }

    private void DrawToggle(ScreenRect r, UiToggle toggle, EngineColor tint, float alpha)
    {
        // The knob position serves both as the blend between off and on colours and as the share
        // of the knob's travel.
        float k = toggle.KnobPosition;
        var track = Multiply(toggle.OffColor.Lerp(toggle.OnColor, k), tint, alpha);
        float h = MathF.Min(r.Height, r.Width);
        var rec = new Rectangle(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
        Rl.DrawRectangleRounded(rec, 1f, 16, track);
        float knobR = (h * 0.5f) - MathF.Max(2f, h * 0.09f);
        // The centre travels from half a height inside the left edge to half a height inside the
        // right. On a 100 × 40 toggle at x = 0 it goes from 20 to 80, with a knob radius of 20 −
        // 3.6 = 16.4.
        float cx = r.X + (h * 0.5f) + ((r.Width - h) * k);
        Rl.DrawCircleV(new Vector2(cx, rec.Y + (h * 0.5f)), knobR, Multiply(toggle.KnobColor, tint, alpha));
        DrawCalls += 2;
    }

    private void DrawSlider(ScreenRect r, UiSlider slider, EngineColor tint, float alpha)
    {
        float h = MathF.Min(r.Height, r.Width);
        float trackH = MathF.Max(4f, h * 0.36f);
        // The track is inset so that its round end caps are centred on the knob's two extreme
        // positions. A 200 × 40 slider at x = 0 has a 14.4 px high track from 12.8 to 187.2, while
        // the knob centre runs from 20 to 180.
        var track = new Rectangle(r.X + (h * 0.5f) - (trackH * 0.5f), r.Y + ((r.Height - trackH) * 0.5f), MathF.Max(trackH, r.Width - h + trackH), trackH);
        Rl.DrawRectangleRounded(track, 1f, 12, Multiply(slider.TrackColor, tint, alpha));
        float cx = r.X + (h * 0.5f) + ((r.Width - h) * slider.Normalized);
        // The fill ends half a track height past the knob's centre, so its round cap hides under
        // the knob. At zero it is exactly trackH wide, the narrowest shape that still has a full
        // cap.
        var fill = new Rectangle(track.X, track.Y, MathF.Max(trackH, cx - track.X + (trackH * 0.5f)), trackH);
        Rl.DrawRectangleRounded(fill, 1f, 12, Multiply(slider.FillColor, tint, alpha));
        // A translucent black disc, slightly larger than the knob and drawn first, leaves a soft
        // dark rim around it; it ignores the tint.
        Rl.DrawCircleV(new Vector2(cx, r.Y + (r.Height * 0.5f)), h * 0.42f, Multiply(new EngineColor(0f, 0f, 0f, 0.25f), EngineColor.White, alpha));
        Rl.DrawCircleV(new Vector2(cx, r.Y + (r.Height * 0.5f)), h * 0.36f, Multiply(slider.KnobColor, tint, alpha));
        DrawCalls += 4;
    }

    // The keyboard and gamepad's selection: a gold ring round the control, a little outside it, breathing gently.
    private void DrawSelection(UiSelectable selected)
    {
        var rect = selected.GetComponent<UiRect>();
        if (rect is null || selected.IsDestroyed || !selected.IsActiveAndEnabled || rect.EffectiveAlpha <= 0.01f)
        {
            return;
        }

        var r = rect.ScreenRect;
        float pad = MathF.Max(4f, 9f * rect.CanvasScale);
        var rec = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
        float radius = (selected.GetComponent<UiImage>()?.CornerRadius ?? 12f) * rect.CanvasScale * MathF.Min(rect.ElementScale.X, rect.ElementScale.Y);
        // Growing the radius by the same padding as the rectangle keeps the ring's corners
        // parallel to the control's. A control without an image is treated as having a corner
        // radius of 12.
        radius = MathF.Max(radius + pad, 8f);
        float roundness = MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(rec.Width, rec.Height)));
        // Swings between 0.5 and 1 about every 1.26 seconds (2π / 5), driven by raylib's clock
        // rather than by world time.
        float pulse = 0.75f + (0.25f * MathF.Sin((float)Rl.GetTime() * 5f));
        float thick = MathF.Max(3f, 6f * rect.CanvasScale);
        // The dark ring goes first and is 2 px thicker, so it shows as an edge around the gold one
        // and keeps it visible on bright backgrounds.
        Rl.DrawRectangleRoundedLinesEx(rec, roundness, 16, thick + 2f, Multiply(new EngineColor(0.1f, 0.08f, 0f, 0.45f * pulse), EngineColor.White, rect.EffectiveAlpha));
        Rl.DrawRectangleRoundedLinesEx(rec, roundness, 16, thick, Multiply(new EngineColor(1f, 0.82f, 0.2f, pulse), EngineColor.White, rect.EffectiveAlpha));
        DrawCalls += 2;
    }

    private void DrawText(UiRect rect, ScreenRect r, UiText text, float alpha)
    {
        // The element's scale is left out here and applied to size below, so a text that grows or
        // shrinks in an animation keeps its font and its measured widths.
        int pixel = PixelSize(text.FontSize, rect.CanvasScale);
        var font = GetFont(text.Bold, pixel);
        var cache = _textCaches.GetValue(text, static _ => new TextCache());

        // Set returns true when text, version, size or face changed. It rebuilds the bytes and
        // line starts but not the widths, so Measure must follow before the widths are read.
        if (cache.Set(text.Text, text.Version, pixel, text.Bold))
        {
            Measure(cache, font, pixel);
        }

        float size = pixel * rect.ElementScale.Y;
        float widthAtSize = cache.MaxWidth * size / pixel;
        // Widths scale linearly with size, so one division is enough. A 300 px wide text at size
        // 20 in a 240 px box is drawn at size 16, and all its lines shrink together because the
        // widest one decides.
        if (text.ShrinkToFit && widthAtSize > r.Width && widthAtSize > 0f)
        {
            size *= r.Width / widthAtSize;
        }

        float ratio = size / pixel;
        float lineHeight = size * 1.2f;
        // The last line counts only its own size, without the gap below it. Three lines at size 20
        // take 2 × 24 + 20 = 68 px.
        float total = (lineHeight * (cache.LineCount - 1)) + size;
        float y = text.VerticalAlignment switch
        {
            UiVerticalAlignment.Top => r.Y,
            UiVerticalAlignment.Bottom => r.Bottom - total,
            _ => r.Y + ((r.Height - total) * 0.5f),
        };

        var color = Multiply(text.Color, EngineColor.White, alpha);
        float outline = text.OutlineWidth * rect.CanvasScale * rect.ElementScale.Y;
        var outlineColor = Multiply(text.OutlineColor, EngineColor.White, alpha);
        float spacing = Spacing(font, size);
        fixed (byte* bytes = cache.Bytes)
        {
            for (int line = 0; line < cache.LineCount; line++)
            {
                float w = cache.LineWidth[line] * ratio;
                float x = text.HorizontalAlignment switch
                {
                    UiHorizontalAlignment.Left => r.X,
                    UiHorizontalAlignment.Right => r.Right - w,
                    _ => r.X + ((r.Width - w) * 0.5f),
                };

                // Whole-pixel positions keep the glyphs sharp, since the bilinear filter would
                // blur them at fractions of a pixel.
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + (line * lineHeight)));
                // Each line ends in a zero byte inside the shared buffer, so a pointer to its
                // start is a complete C string and no copy is made.
                var p = (sbyte*)(bytes + cache.LineStart[line]);
                // Outlines under half a pixel are dropped; thicker ones are rounded to whole
                // pixels and cost eight extra text draws per line. They go before the text so that
                // it covers their inner part.
                if (outline >= 0.5f && outlineColor.A > 0)
                {
                    DrawOutline(font, p, pos, size, spacing, MathF.Max(1f, MathF.Round(outline)), outlineColor);
                }

                Rl.DrawTextEx(font, p, pos, size, spacing, color);
                DrawCalls++;
            }
        }
    }

    /// <summary>
    /// Stamps the text at the eight neighbouring offsets, leaving out the centre, which the caller
    /// draws in the text's own colour.
    /// </summary>
    private void DrawOutline(Font font, sbyte* p, Vector2 pos, float size, float spacing, float o, RlColor color)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx != 0 || dy != 0)
                {
                    Rl.DrawTextEx(font, p, pos + new Vector2(dx * o, dy * o), size, spacing, color);
                    DrawCalls++;
                }
            }
        }
    }

    private void DrawField(UiRect rect, ScreenRect r, UiTextInput field, float alpha)
    {
        int pixel = PixelSize(field.FontSize, rect.CanvasScale);
        var font = GetFont(false, pixel);
        var cache = _textCaches.GetValue(field, static _ => new TextCache());

        bool placeholder = field.Text.Length == 0;
        string shown = placeholder ? field.Placeholder : field.ShownText;
        // Placeholder and typed text share one cache, so the placeholder's version is mapped to
        // negative numbers: 0 becomes −1 and 5 becomes −6. Non-negative field versions can
        // therefore never match a placeholder's entry.
        if (cache.Set(shown, placeholder ? -field.Version - 1 : field.Version, pixel, false))
        {
            Measure(cache, font, pixel);
        }

        float size = pixel * rect.ElementScale.Y;
        float ratio = size / pixel;
        float spacing = Spacing(font, size);
        float pad = field.Padding * rect.CanvasScale * rect.ElementScale.X;
        float areaX = r.X + pad;
        float areaW = MathF.Max(1f, r.Width - (2f * pad));
        float caretX = 0f;
        if (field.IsFocused && !placeholder)
        {
            // The prefix is measured again only when the caret moved. Set puts CaretIndex back to
            // −1, so an edit that leaves the caret at the same index also forces a new
            // measurement.
            if (cache.CaretIndex != field.CaretIndex)
            {
                cache.CaretIndex = field.CaretIndex;
                cache.CaretX = MeasurePrefix(cache, font, pixel, field.CaretIndex);
            }

            // Brought from the measured size to the drawn size, the unit areaW is in. With a 100
            // px area and the caret at 130, the shift below is −30 and the caret sits at the right
            // edge.
            caretX = cache.CaretX * ratio;
        }

        // Keep the caret in view: a long text slides left.
        float shift = caretX > areaW ? areaW - caretX : 0f;
        float y = r.Y + ((r.Height - size) * 0.5f);
        // Text slid left would otherwise run over the padding and beyond the field.
        Rl.BeginScissorMode((int)MathF.Floor(areaX), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(areaW) + 1, (int)MathF.Ceiling(r.Height));
        if (shown.Length > 0)
        {
            var color = Multiply(placeholder ? field.PlaceholderColor : field.TextColor, EngineColor.White, alpha);
            fixed (byte* bytes = cache.Bytes)
            {
                // Only the first line is drawn, because raylib stops at the first zero byte.
                Rl.DrawTextEx(font, (sbyte*)bytes, new Vector2(MathF.Round(areaX + shift), MathF.Round(y)), size, spacing, color);
            }

            DrawCalls++;
        }

        // With an empty field caretX is 0, so the caret stands at the start of the placeholder.
        if (field.CaretVisible)
        {
            float cw = MathF.Max(2f, MathF.Round(size * 0.07f));
            var caret = new Rectangle(MathF.Round(areaX + shift + caretX), MathF.Round(y - (size * 0.05f)), cw, MathF.Round(size * 1.1f));
            Rl.DrawRectangleRec(caret, Multiply(field.CaretColor, EngineColor.White, alpha));
            DrawCalls++;
        }

        Rl.EndScissorMode();
    }

    /// <summary>
    /// Fills in the line widths at the unscaled pixel size; callers multiply by size / pixel when
    /// drawing. TextCache grows LineWidth together with LineStart, so each line index is valid in
    /// both.
    /// </summary>
    private void Measure(TextCache cache, Font font, int pixel)
    {
        float spacing = Spacing(font, pixel);
        float max = 0f;
        fixed (byte* bytes = cache.Bytes)
        {
            for (int line = 0; line < cache.LineCount; line++)
            {
                float w = Rl.MeasureTextEx(font, (sbyte*)(bytes + cache.LineStart[line]), pixel, spacing).X;
                cache.LineWidth[line] = w;
                max = MathF.Max(max, w);
            }
        }

        cache.MaxWidth = max;
    }

    /// <summary>
    /// Width of the text before the caret, at the unscaled pixel size. The caret counts UTF-16
    /// characters while the buffer holds UTF-8, so ByteOffset converts: in "ğa", caret 1 is byte 2.
    /// </summary>
    private float MeasurePrefix(TextCache cache, Font font, int pixel, int chars)
    {
        if (chars <= 0)
        {
            return 0f;
        }

        int offset = cache.ByteOffset(chars);
        fixed (byte* bytes = cache.Bytes)
        {
            // Cut the text at the caret for the measurement, then mend it.
            byte kept = bytes[offset];
            bytes[offset] = 0;
            float w = Rl.MeasureTextEx(font, (sbyte*)bytes, pixel, Spacing(font, pixel)).X;
            // The same buffer is drawn right afterwards, so the byte must be back or the text
            // would end at the caret.
            bytes[offset] = kept;
            return w;
        }
    }

    private Font GetFont(bool bold, int pixel)
    {
        int size = Quantize(pixel);
        // Both faces of one size get distinct keys: size 20 is 40 for regular and 41 for bold.
        int key = (size * 2) + (bold ? 1 : 0);
        if (_fonts.TryGetValue(key, out var entry))
        {
            return entry.Font;
        }

        string? path = bold ? _boldPath ?? _regularPath : _regularPath ?? _boldPath;
        Font font = default;
        bool owned = false;
        if (path is not null)
        {
            font = Rl.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
            if (Rl.IsFontValid(font) && font.Texture.Id != 0)
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                owned = true;
            }
            else if (!_warnedFont)
            {
                // Warns once per painter, not once for each size that fails.
                _warnedFont = true;
                _log.Warn($"Font '{path}' did not load at {size} px; using raylib's built-in font.");
            }
        }

        if (!owned)
        {
            // The built-in font belongs to raylib, so its entry is stored as not owned and
            // UnloadFonts passes over it.
            font = Rl.GetFontDefault();
        }

        // Failed loads are remembered as well, so the file is not opened again on every frame for
        // the same size.
        _fonts[key] = new FontEntry(font, owned);
        return font;
    }

    private void UnloadFonts()
    {
        if (_fonts.Count == 0)
        {
            return;
        }

        // Whatever is batched may still sample these atlases: draw it out first.
        Rlgl.DrawRenderBatchActive();
        foreach (var pair in _fonts)
        {
            if (pair.Value.Owned)
            {
                Rl.UnloadFont(pair.Value.Font);
            }
        }

        _fonts.Clear();
    }

    /// <summary>
    /// A reference size of 24 on a canvas scaled by 1.5 gives 36 px. The lower bound of 4 also
    /// keeps the divisions by pixel in the callers away from zero.
    /// </summary>
    private static int PixelSize(float referenceSize, float canvasScale) => Math.Clamp((int)MathF.Round(referenceSize * canvasScale), 4, 400);

    /// <summary>Exact sizes up to 48 px; larger ones in small steps, so an animated size does not load a font per frame.</summary>
    private static int Quantize(int px)
    {
        if (px <= 48)
        {
            return px;
        }

        // Rounds to even sizes here, to multiples of 4 up to 160 and of 8 beyond: 51 becomes 52,
        // 99 becomes 100, 165 becomes 168.
        if (px <= 96)
        {
            return (px + 1) / 2 * 2;
        }

        if (px <= 160)
        {
            return (px + 2) / 4 * 4;
        }

        // Above 240 px the 240 px atlas is reused and raylib enlarges it, because the drawn size
        // is passed separately from the font.
        return Math.Min(240, (px + 4) / 8 * 8);
    }

    /// <summary>TrueType glyphs carry their own side bearings; the built-in bitmap font needs a tenth of its size.</summary>
    private float Spacing(Font font, float size)
    {
        if (_defaultFontTexture == 0)
        {
            _defaultFontTexture = Rl.GetFontDefault().Texture.Id;
        }

        // The font is recognised by its atlas texture, as Font is a plain struct. At size 20 the
        // built-in font gets 2 px between characters; measuring and drawing both go through here,
        // so their widths agree.
        return font.Texture.Id == _defaultFontTexture ? size / 10f : 0f;
    }

    /// <summary>
    /// Largest rectangle of the given aspect (width over height) centred in r. A square picture in
    /// a 200 × 100 box first tries a height of 200, which is too tall, and ends as 100 × 100 with
    /// 50 px free on either side. An aspect of zero or less returns r and avoids the division.
    /// </summary>
    private static ScreenRect Fit(ScreenRect r, float aspect)
    {
        if (aspect <= 0f)
        {
            return r;
        }

        float w = r.Width;
        float h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return new ScreenRect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// Converts colours with a nominal range of 0 to 1 into bytes; the alpha argument affects only
    /// the A channel. The clamp keeps products above 1 from wrapping round in the byte cast.
    /// </summary>
    private static RlColor Multiply(EngineColor c, EngineColor tint, float alpha) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * tint.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * tint.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * tint.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * tint.A * alpha * 255f), 0, 255));

    /// <summary>
    /// Skips 127 to 159, which are control characters without glyphs.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>(400);
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        // Latin-1 and Latin Extended-A: Turkish (ğ ş ı İ), and the accents of most European names.
        for (int c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        // Includes 0x2026, the ellipsis TextCache appends to a text it has cut short.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713]);
        return list.ToArray();
    }

    /// <summary>
    /// Owned tells whether this painter loaded the font and must unload it.
    /// </summary>
    private readonly record struct FontEntry(Font Font, bool Owned);
}
