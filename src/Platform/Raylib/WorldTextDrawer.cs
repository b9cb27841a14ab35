/*
 * Draws each live text by walking its lines and characters with a pen position in the text's local
 * units. Draw sets the render state, Glyph turns one character into a quad with atlas coordinates,
 * and Vertex moves each corner into the world on the CPU. The quads queue in raylib's batch, so
 * Draw flushes it before and after its state changes.
 */
using System.Numerics;
using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// Draws TextMesh3D glyphs as textured quads in the world, in the text's own plane, through raylib's batch (unlit).
/// Call inside a camera pass.
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    private const int RlQuads = 0x0007;
    private readonly RaylibFonts.Face _face;

    public WorldTextDrawer(RaylibFonts.Face face) => _face = face;

    /// <summary>Quads drawn in the last call, a draw call per text.</summary>
    public int Draw(IReadOnlyList<TextMesh3D> texts)
    {
        if (texts.Count == 0) return 0;
        var font = _face.Font;
        float px = _face.BaseSize;
        // State changes act at once while queued vertices wait, so earlier geometry is drawn first
        // under its own state.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        // Without depth writes, the transparent parts of a quad do not hide what is drawn behind
        // them later.
        RL.Rlgl.DisableDepthMask();
        int draws = 0;
        for (int ti = 0; ti < texts.Count; ti++)
        {
            var text = texts[ti];
            if (!text.Alive()) continue;
            var lines = text.Lines;
            // World units per font pixel: a character size of 0.5 with a base size of 50 gives
            // 0.01.
            float scale = text.CharacterSize / px;
            var (min, max) = text.LocalRect;
            float blockWidth = max.X - min.X;
            var m = text.Transform.LocalToWorld;
            Color32 c = text.Color;
            RL.Rlgl.SetTexture(font.Texture.Id);
            RL.Rlgl.Begin(RlQuads);
            RL.Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            for (int li = 0; li < lines.Count; li++)
            {
                string line = lines[li];
                float lineWidth = _face.MeasureLine(line) * scale;
                float x = min.X + text.LineStart(lineWidth, blockWidth);
                // With size 0.5 and spacing 1.2, each line starts 0.6 below the previous one.
                float top = max.Y - li * text.CharacterSize * text.LineSpacing;
                foreach (var rune in line.EnumerateRunes())
                {
                    int g = _face.GlyphIndex(rune.Value);
                    // A space emits no quad but still advances the pen.
                    if (rune.Value != ' ') Glyph(font, g, x, top, scale, m);
                    x += _face.Advance(g) * scale;
                }
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
            draws++;
        }
        // The text must be drawn before depth writes and culling come back on.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        return draws;
    }

    private static void Glyph(RL.Font font, int g, float x, float top, float scale, Matrix4x4 m)
    {
        // Makes room for the four corners, so a quad is not split when the batch fills up.
        RL.Rlgl.CheckRenderBatchLimit(4);
        var rec = font.Recs[g];
        var info = font.Glyphs[g];
        float pad = font.GlyphPadding;
        float w = font.Texture.Width, h = font.Texture.Height;
        // Font pixels run down from the top of the line; world y runs up.
        float x0 = x + (info.OffsetX - pad) * scale;
        float y0 = top - (info.OffsetY - pad) * scale;
        // The quad and its atlas rectangle grow by the same padding, so the glyph keeps its size:
        // width 20, padding 4 and scale 0.01 give 0.28.
        float x1 = x0 + (rec.Width + 2 * pad) * scale;
        float y1 = y0 - (rec.Height + 2 * pad) * scale;
        float u0 = (rec.X - pad) / w, v0 = (rec.Y - pad) / h;
        float u1 = (rec.X + rec.Width + pad) / w, v1 = (rec.Y + rec.Height + pad) / h;
        Vertex(m, x0, y0, u0, v0);
        Vertex(m, x0, y1, u0, v1);
        Vertex(m, x1, y1, u1, v1);
        Vertex(m, x1, y0, u1, v0);
    }

    private static void Vertex(Matrix4x4 m, float x, float y, float u, float v)
    {
        // Local z is 0, so the matrix alone sets the text's plane.
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
