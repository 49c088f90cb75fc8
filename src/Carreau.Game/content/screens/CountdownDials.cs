using System.Numerics;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Content.Screens;

/// <summary>
/// The countdown dial of a turn: a stopwatch whose coloured wedge is eaten clockwise by its hand as time runs,
/// frame 1 full and frame <see cref="Frames"/> empty, in the local player's colour or the opponent's.
/// The watch is painted once per colour; each frame is then only a per-pixel choice by angle over its face.
/// </summary>
public static class CountdownDials
{
    public const int Frames = 102;
    public const int Size = 256;
    public const string PlayerPrefix = "timer/timer_", OpponentPrefix = "timer/timer-b_";

    private const float CenterX = Size / 2f, CenterY = Size * 0.52f, Bezel = Size * 0.37f, Face = Bezel * 0.8f, Wedge = Face * 0.9f, HandLength = Face * 0.92f;

    private static readonly Lazy<Parts> PlayerParts = new(() => Paint(ScreenArt.PlayerTeam));
    private static readonly Lazy<Parts> OpponentParts = new(() => Paint(ScreenArt.OpponentTeam));

    /// <summary>The resource path of frame <paramref name="k"/> of one side's dial.</summary>
    public static string Path(bool opponent, int k) => (opponent ? OpponentPrefix : PlayerPrefix) + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Frame <paramref name="k"/> (1 … <see cref="Frames"/>, clamped) of one side's dial.</summary>
    public static Image Frame(bool opponent, int k)
    {
        var side = opponent ? Opponent : Player;
        int i = Math.Clamp(k, 1, Frames) - 1;
        lock (side)
        {
            if (side.Made[i]?.TryGetTarget(out var kept) == true)
                return kept;
            // A side's frames are all loaded together when its turn controller wakes: make them together, on every core.
            var made = AllFrames((opponent ? OpponentParts : PlayerParts).Value, opponent);
            for (int f = 0; f < Frames; f++)
                side.Made[f] = new WeakReference<Image>(made[f]);
            side.Fresh = made;
            side.Taken = 0;
            return made[i];
        }
    }

    /// <summary>Frame <paramref name="k"/> of one side's dial as a texture that lets go of its pixels once uploaded.</summary>
    public static Texture FrameTexture(bool opponent, int k)
    {
        var texture = new Texture(Path(opponent, k), Frame(opponent, k)) { Repaint = () => Frame(opponent, k) };
        var side = opponent ? Opponent : Player;
        lock (side)
        {
            // The batch is held until each frame has its texture, so a collection meanwhile cannot cost a repaint.
            if (side.Fresh is not null && ++side.Taken >= Frames)
                side.Fresh = null;
        }
        return texture;
    }

    /// <summary>
    /// A side's frames, held weakly: the textures keep their frames until a window has them, and nothing keeps
    /// them after. The batch just made is held strongly until every frame was taken.
    /// </summary>
    private sealed class Side
    {
        public readonly WeakReference<Image>?[] Made = new WeakReference<Image>?[Frames];
        public Image[]? Fresh;
        public int Taken;
    }

    private static readonly Side Player = new(), Opponent = new();

    /// <summary>
    /// The dial picture fills a square 0.4 screen widths wide at the top of the screen, over the score badges,
    /// the balls left and the exit and sound buttons. The watch keeps to the corner above its side's badge:
    /// 0.11 widths across, at the screen's left edge for the player and its right edge for the opponent.
    /// </summary>
    private const float WatchShare = 0.28f, PlayerWatchX = 0f, OpponentWatchX = 1f - WatchShare;

    private static Image[] AllFrames(Parts parts, bool opponent)
    {
        var frames = new Image[Frames];
        Parallel.For(0, Frames, i => frames[i] = InBand(Paint(parts, i / (float)(Frames - 1)), opponent));
        return frames;
    }

    private static Image InBand(Image watch, bool opponent)
    {
        var (frame, p) = ScreenArt.Canvas(Size, Size);
        float side = Size * WatchShare;
        p.DrawImage(watch, Size * (opponent ? OpponentWatchX : PlayerWatchX), 0, side, side);
        return frame;
    }

    private static Image Paint(Parts parts, float elapsed)
    {
        float limit = elapsed * MathF.Tau;
        var hand = new Vector2(MathF.Sin(limit), -MathF.Cos(limit));
        var image = new Image(Size, Size);
        Array.Copy(parts.Around, image.Pixels, image.Pixels.Length);
        var pixels = image.Pixels;
        for (int i = 0; i < parts.Index.Length; i++)
        {
            float angle = parts.Angle[i], radius = parts.Radius[i];
            // The wedge runs from the hand clockwise round to twelve o'clock; both edges are smoothed over a pixel.
            float filled = elapsed <= 0f ? 1f
                : elapsed >= 1f ? 0f
                : Math.Clamp((angle - limit) * radius + 0.5f, 0f, 1f) * Math.Clamp((MathF.Tau - angle) * radius + 0.5f, 0f, 1f);
            filled *= Math.Clamp(Wedge - radius + 0.5f, 0f, 1f);
            var color = filled <= 0f ? parts.Empty[i] : filled >= 1f ? parts.Full[i] : Mix(parts.Empty[i], parts.Full[i], filled);
            var q = parts.Direction[i] * radius;
            float along = Vector2.Dot(q, hand);
            if (along > -6f && along < HandLength + 1f)
            {
                float across = MathF.Abs(q.X * hand.Y - q.Y * hand.X);
                float width = along < 0 ? 4.5f : 3.2f - along / HandLength * 1.6f;
                float cover = Math.Clamp(width - across + 0.5f, 0f, 1f) * Math.Clamp(HandLength - along + 0.5f, 0f, 1f);
                if (cover > 0f)
                    color = Mix(color, parts.HandColor, cover);
            }
            var over = parts.Over[i];
            pixels[parts.Index[i]] = over.A == 0 ? color : Color32.Over(over, color, 1f);
        }
        return image;
    }

    private static Color32 Mix(Color32 a, Color32 b, float t)
    {
        int w = (int)(t * 256f);
        return new Color32((byte)(a.R + ((b.R - a.R) * w >> 8)), (byte)(a.G + ((b.G - a.G) * w >> 8)), (byte)(a.B + ((b.B - a.B) * w >> 8)), (byte)(a.A + ((b.A - a.A) * w >> 8)));
    }

    /// <summary>What every frame shares: the watch outside its face, and over the face the empty and full looks and what lies on top.</summary>
    private sealed record Parts(Color32[] Around, int[] Index, float[] Angle, float[] Radius, Vector2[] Direction, Color32[] Empty, Color32[] Full, Color32[] Over, Color32 HandColor);

    private static Parts Paint((Color32 Light, Color32 Deep) team)
    {
        var (around, p) = ScreenArt.Canvas(Size, Size);
        // The crown and its two side buttons, then the case with its cream bezel.
        p.FillRoundedRect(CenterX - 12, CenterY - Bezel - 22, 24, 16, 4, ScreenArt.Vertical(CenterY - Bezel - 22, CenterY - Bezel - 6, Color32.FromHex("#f6e2b0"), Color32.FromHex("#b98a4a")));
        p.FillRoundedRect(CenterX - 18, CenterY - Bezel - 30, 36, 11, 5, team.Deep);
        foreach (float side in new[] { -1f, 1f })
        {
            p.Save();
            p.Rotate(side * 42f, CenterX, CenterY);
            p.FillRoundedRect(CenterX - 7, CenterY - Bezel - 11, 14, 12, 3, ScreenArt.Vertical(CenterY - Bezel - 11, CenterY - Bezel, Color32.FromHex("#f6e2b0"), Color32.FromHex("#b98a4a")));
            p.Restore();
        }
        var case_ = p.NewPath().AddCircle(CenterX, CenterY, Bezel);
        p.DrawShadow(case_, ScreenArt.Shadow, 5, 0, 5);
        p.Fill(case_, ScreenArt.Vertical(CenterY - Bezel, CenterY + Bezel, Color32.FromHex("#fff6dd"), Color32.FromHex("#caa468")));
        p.FillRing(CenterX, CenterY, Bezel * 0.93f, Face, new LinearGradient(new Vector2(0, CenterY - Bezel), new Vector2(0, CenterY + Bezel), team.Light, team.Deep));
        p.FillRing(CenterX, CenterY, Bezel, Bezel * 0.985f, new Color32(110, 70, 35, 110));

        var (empty, pe) = ScreenArt.Canvas(Size, Size);
        pe.FillCircle(CenterX, CenterY, Face, new RadialGradient(new Vector2(CenterX, CenterY - Face * 0.3f), Face * 1.3f, Color32.FromHex("#fffaf0"), Color32.FromHex("#eedcb8")));
        var (full, pf) = ScreenArt.Canvas(Size, Size);
        Array.Copy(empty.Pixels, full.Pixels, full.Pixels.Length);
        pf.FillCircle(CenterX, CenterY, Face, new RadialGradient(new Vector2(CenterX - Face * 0.3f, CenterY - Face * 0.4f), Face * 1.5f,
            new GradientStop(0f, team.Light.Lerp(Color32.White, 0.3f)), new GradientStop(0.6f, team.Light), new GradientStop(1f, team.Deep)));

        // On top of the face: the minute ticks, the hand's hub and the glass's gleam.
        var (over, po) = ScreenArt.Canvas(Size, Size);
        for (int i = 0; i < 60; i++)
        {
            float a = i / 60f * MathF.Tau;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            bool major = i % 5 == 0;
            float inner = Face * (major ? 0.8f : 0.88f);
            po.DrawLine(new Vector2(CenterX, CenterY) + dir * inner, new Vector2(CenterX, CenterY) + dir * Face * 0.96f, major ? 3.2f : 1.4f,
                major ? MenuPalette.InkColor.WithAlpha(200) : MenuPalette.InkColor.WithAlpha(110));
        }
        po.FillCircle(CenterX, CenterY, 9, MenuPalette.InkColor);
        po.FillCircle(CenterX, CenterY, 4, MenuPalette.Gold);
        po.FillEllipse(CenterX - Face * 0.25f, CenterY - Face * 0.55f, Face * 0.5f, Face * 0.22f, new RadialGradient(new Vector2(CenterX - Face * 0.25f, CenterY - Face * 0.55f), Face * 0.5f,
            new Color32(255, 255, 255, 70), new Color32(255, 255, 255, 0)));

        var index = new List<int>();
        var angle = new List<float>();
        var radius = new List<float>();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - CenterX, dy = y + 0.5f - CenterY;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > Face + 1f)
                    continue;
                int i = y * Size + x;
                index.Add(i);
                angle.Add((MathF.Atan2(dx, -dy) + MathF.Tau) % MathF.Tau);
                radius.Add(r);
                // The face's pixels are made per frame: whatever lies outside it is already on the case.
                var coverage = Math.Clamp(Face + 0.5f - r, 0f, 1f);
                empty.Pixels[i] = Color32.Over(empty.Pixels[i], around.Pixels[i], coverage);
                full.Pixels[i] = Color32.Over(full.Pixels[i], around.Pixels[i], coverage);
            }
        }
        int[] idx = [.. index];
        return new Parts(around.Pixels, idx, [.. angle], [.. radius], [.. angle.Select(a => new Vector2(MathF.Sin(a), -MathF.Cos(a)))],
            [.. idx.Select(i => empty.Pixels[i])], [.. idx.Select(i => full.Pixels[i])], [.. idx.Select(i => over.Pixels[i])], MenuPalette.InkColor);
    }
}
