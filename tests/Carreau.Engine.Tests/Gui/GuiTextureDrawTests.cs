/*
 * Checks the commands the GUI records for turned pictures and for sectors of a picture, without
 * drawing any pixels. Drawn runs a drawing call inside one GUI pass, under a scaled matrix, and
 * returns that frame's command list. Turned pictures are checked by sending points through the
 * recorded transform. Sectors are checked by sampling the opacity of their triangles at chosen
 * points with OpacityAt.
 */
using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Gui;

/// <summary>A picture turned about a pivot, and the part of a picture in a sector, as the GUI pass records them.</summary>
public class GuiTextureDrawTests
{
    private static readonly Texture Picture = new("picture", new Image(4, 4, new Color32(200, 40, 40)));

    private sealed class Drawer(Action draw, float scale) : Behaviour
    {
        public override void OnGUI()
        {
            // The matrix is set before the call, as the scale has to be in force when the command
            // is recorded.
            Engine.Gui.Matrix = Matrix4x4.CreateScale(scale, scale, 1f);
            draw();
        }
    }

    private static List<GuiCommand> Drawn(Action draw, float scale = 1f)
    {
        using var t = new TestHost(s => s.Create("ui").AddComponent(new Drawer(draw, scale)));
        t.Host.RunFrame();
        return t.Backend.LastFrame!.Gui;
    }

    /// <summary>
    /// The corner lies at (-40, 0) from the pivot (140, 100). With y pointing down, a clockwise
    /// quarter turn takes that to (0, -40), giving (140, 60), and a half turn to (40, 0), giving
    /// (180, 100). Scaling by 2 comes after the turn: (280, 120).
    /// </summary>
    public static TheoryData<float, float, Vector2> Turns => new()
    {
        // A quarter turn clockwise about the rectangle's top-right corner takes its top-left corner straight above the pivot.
        { MathF.PI / 2, 1f, new Vector2(140, 60) },
        { MathF.PI, 1f, new Vector2(180, 100) },
        { 0f, 1f, new Vector2(100, 100) },
        // Through a GUI matrix that doubles everything.
        { MathF.PI / 2, 2f, new Vector2(280, 120) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ATurnedPictureIsRecordedWithItsRectangleTurnedAboutThePivot(float angle, float scale, Vector2 topLeft)
    {
        var rect = new Rect(100, 100, 40, 80);
        var quad = Assert.IsType<GuiQuad>(Assert.Single(Drawn(() => Engine.Gui.DrawTextureRotated(rect, Picture, angle, new Vector2(140, 100)), scale)));
        Assert.Same(Picture, quad.Texture);
        // The rectangle is recorded as it was passed; the turn and the scale are both in the
        // transform.
        Assert.Equal(rect, quad.Rect);
        var at = Vector2.Transform(new Vector2(rect.X, rect.Y), quad.Transform);
        Assert.True(Vector2.Distance(at, topLeft) < 1e-3f, $"the top-left corner went to {at}, not {topLeft}");
        // The pivot is the fixed point of the turn, so only the matrix may move it: to (280, 200)
        // at scale 2.
        var pivot = Vector2.Transform(new Vector2(140, 100), quad.Transform);
        Assert.True(Vector2.Distance(pivot, new Vector2(140, 100) * scale) < 1e-3f, $"the pivot moved to {pivot}");
    }

    /// <summary>The opacity the recorded triangles give a point: 0 outside them, else the highest found there.</summary>
    private static float OpacityAt(GuiTriangles triangles, Vector2 p)
    {
        float best = 0f;
        var v = triangles.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var (a, b, c) = (v[i], v[i + 1], v[i + 2]);
            // Twice the signed area. Dividing by it below gives the same weights for either
            // winding, and the assertion rules out a division by zero.
            float area = Cross(b.Position - a.Position, c.Position - a.Position);
            Assert.True(MathF.Abs(area) > 1e-3f, $"a triangle of no area: {a.Position}, {b.Position}, {c.Position}");
            float wa = Cross(b.Position - p, c.Position - p) / area, wb = Cross(c.Position - p, a.Position - p) / area, wc = 1f - wa - wb;
            // A point is inside when no weight is negative. The small margin keeps points on an
            // edge shared by two triangles from slipping between them, and taking the highest
            // opacity stops such points from counting twice.
            if (wa >= -1e-4f && wb >= -1e-4f && wc >= -1e-4f)
                best = MathF.Max(best, wa * a.Alpha + wb * b.Alpha + wc * c.Alpha);
        }
        return best;
    }

    /// <summary>
    /// The sign tells on which side of a the vector b lies; the size is twice the area of their
    /// triangle.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Angles are in radians, clockwise from twelve o'clock. A tenth of a turn is 36°, and (55, 5)
    /// lies at about 6° and (58, 20) at about 15°, so both are left out. Points such as (1, 1) show
    /// that a sector fills the rectangle's corners and not just a disc. From -1 to 9 is more than
    /// 2π, so the whole picture is covered.
    /// </summary>
    public static TheoryData<string, float, float, Vector2[], Vector2[]> Sectors => new()
    {
        // A 100 px picture with the sector's centre in its middle; points well inside and well outside.
        { "the top-right quarter", 0f, MathF.PI / 2, [new(75, 25), new(55, 5), new(95, 45)], [new(25, 25), new(25, 75), new(75, 75), new(45, 5)] },
        { "the left half", MathF.PI, MathF.Tau, [new(25, 50), new(45, 5), new(45, 95), new(1, 1)], [new(75, 50), new(55, 5), new(99, 99)] },
        { "all but the first tenth of a turn", MathF.Tau * 0.1f, MathF.Tau, [new(25, 25), new(75, 75), new(45, 5), new(1, 99)], [new(55, 5), new(58, 20)] },
        { "a whole turn", 0f, MathF.Tau, [new(1, 1), new(99, 1), new(50, 2), new(99, 99), new(50, 50)], [] },
        { "more than a whole turn", -1f, 9f, [new(1, 1), new(50, 2), new(99, 99)], [] },
    };

    [Theory]
    [MemberData(nameof(Sectors))]
    public void ASectorCoversThePictureOnlyBetweenItsAnglesAndInsideItsRectangle(string name, float from, float to, Vector2[] inside, Vector2[] outside)
    {
        var rect = new Rect(0, 0, 100, 100);
        var sector = Assert.IsType<GuiTriangles>(Assert.Single(Drawn(() => Engine.Gui.DrawTextureSector(rect, Picture, new Vector2(50, 50), from, to))));
        Assert.Same(Picture, sector.Texture);
        foreach (var p in inside)
            Assert.True(OpacityAt(sector, p) > 0.99f, $"{name}: {p} is not covered ({OpacityAt(sector, p)})");
        foreach (var p in outside)
            Assert.True(OpacityAt(sector, p) < 0.01f, $"{name}: {p} is covered ({OpacityAt(sector, p)})");
        foreach (var v in sector.Vertices)
        {
            Assert.True(v.Position.X is >= -1e-3f and <= 100.001f && v.Position.Y is >= -1e-3f and <= 100.001f, $"{name}: a corner at {v.Position} lies outside the picture");
            // Each corner reads the picture at its own place, so the sector cuts the picture
            // without stretching it.
            Assert.True(Vector2.Distance(v.Uv, v.Position / 100f) < 1e-4f, $"{name}: the corner at {v.Position} reads the picture at {v.Uv}");
        }
    }

    [Theory]
    [InlineData(1f, 49.5f)]
    [InlineData(2f, 49.75f)]
    public void ASectorsEdgeFadesOutOverOneScreenPixel(float scale, float halfway)
    {
        var sector = Assert.IsType<GuiTriangles>(Assert.Single(Drawn(() => Engine.Gui.DrawTextureSector(new Rect(0, 0, 100, 100), Picture, new Vector2(50, 50), 0f, MathF.PI / 2), scale)));
        // The edge at twelve o'clock runs up from the centre along x = 50; the fade lies on its far side.
        Assert.Equal(1f, OpacityAt(sector, new Vector2(50.01f, 20)), 2);
        // The fade is one screen pixel wide, or 1 / scale in GUI units, so half opacity lies 0.5 /
        // scale left of the edge: 49.5 at scale 1 and 49.75 at scale 2.
        Assert.Equal(0.5f, OpacityAt(sector, new Vector2(halfway, 20)), 2);
        // Just past the fade: at scale 2 this is x = 49.495.
        Assert.Equal(0f, OpacityAt(sector, new Vector2(50f - 1.01f / scale, 20)), 2);
    }

    /// <summary>
    /// Equal angles enclose nothing, and an end before the start counts as empty too, rather than
    /// running on round the circle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    public void AnEmptySectorDrawsNothing(float from, float to) =>
        Assert.Empty(Drawn(() => Engine.Gui.DrawTextureSector(new Rect(0, 0, 100, 100), Picture, new Vector2(50, 50), from, to)));
}
