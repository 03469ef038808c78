using System.Numerics;
using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>
/// Feeds textured quads straight into the window library's vertex batch. Corners are in window
/// pixels; colours are premultiplied. Quads of the same texture go into one draw call.
/// </summary>
internal static class QuadBatch
{
    private static uint s_Texture;
    private static bool s_Open;

    /// <summary>Corners in order top-left, bottom-left, bottom-right, top-right of the source rectangle.</summary>
    public static void Quad(uint texture, in Vector2 topLeft, in Vector2 bottomLeft, in Vector2 bottomRight, in Vector2 topRight,
        float u0, float v0, float u1, float v1, Color color)
    {
        if (!s_Open || texture != s_Texture)
        {
            End();
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            s_Texture = texture;
            s_Open = true;
        }
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
    }

    /// <summary>Closes the open run of quads (before a scissor change, a flush or other drawing).</summary>
    public static void End()
    {
        if (!s_Open)
            return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        s_Open = false;
    }

    /// <summary>Draws everything batched so far.</summary>
    public static void Flush()
    {
        End();
        Rlgl.DrawRenderBatchActive();
    }
}
