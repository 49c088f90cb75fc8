using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>Draws the GUI pass's commands in order, each through its own 2D transform (px from the top-left).</summary>
internal sealed class GuiRenderer(GpuCache cache, TextRenderer text)
{
    public void Draw(List<GuiCommand> commands)
    {
        foreach (var command in commands)
        {
            var m = command.Transform;
            bool transformed = !m.IsIdentity;
            if (transformed)
                PushTransform(m);
            switch (command)
            {
                case GuiQuad quad:
                    DrawQuad(quad);
                    break;
                case GuiTriangles triangles:
                    DrawTriangles(triangles);
                    break;
                case GuiText t:
                    text.Draw(t.Rect, t.Text, t.FontSize, t.Color, t.Alignment, t.WordWrap, t.Bold, Scale(m));
                    break;
            }
            if (transformed)
                Rlgl.PopMatrix();
        }
    }

    /// <summary>Applies a full 2D affine map to what follows; System.Numerics' memory order is the column-major order GL reads.</summary>
    public static unsafe void PushTransform(Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        var m4 = new Matrix4x4(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1);
        Rlgl.MultMatrixf(&m4.M11);
    }

    /// <summary>How much the transform enlarges lengths (text is baked at the size it shows on screen).</summary>
    private static float Scale(Matrix3x2 m) => MathF.Max(0.01f, MathF.Sqrt(MathF.Abs(m.GetDeterminant())));

    private void DrawQuad(GuiQuad quad)
    {
        var r = quad.Rect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        var color = TextRenderer.ToColor(quad.Color);
        if (!quad.AlphaBlend)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (quad.Texture is { } texture)
        {
            var gpu = cache.Texture(texture, mipmaps: false);
            var s = quad.Source;
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(s.X, s.Y);
            Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(s.X, s.YMax);
            Rlgl.Vertex2f(r.X, r.YMax);
            Rlgl.TexCoord2f(s.XMax, s.YMax);
            Rlgl.Vertex2f(r.XMax, r.YMax);
            Rlgl.TexCoord2f(s.XMax, s.Y);
            Rlgl.Vertex2f(r.XMax, r.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        else
        {
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            float radius = MathF.Min(quad.CornerRadius, MathF.Min(r.Width, r.Height) / 2f);
            if (radius > 0.5f)
                DrawRectangleRounded(rect, radius * 2f / MathF.Min(r.Width, r.Height), Math.Clamp((int)(radius / 2f), 4, 16), color);
            else
                DrawRectangleRec(rect, color);
        }
        if (!quad.AlphaBlend)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private void DrawTriangles(GuiTriangles triangles)
    {
        var color = TextRenderer.ToColor(triangles.Color);
        var v = triangles.Vertices;
        uint texture = cache.Texture(triangles.Texture, mipmaps: false).Id;
        // A change of drawing mode resets rlgl's texture to its white one: the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            // GL keeps only the triangles wound as the quads are; either winding is taken here.
            var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            bool turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0;
            Corner(v[i], color);
            Corner(v[turn ? i + 2 : i + 1], color);
            Corner(v[turn ? i + 1 : i + 2], color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(GuiVertex v, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, (byte)(color.A * Math.Clamp(v.Alpha, 0f, 1f)));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
