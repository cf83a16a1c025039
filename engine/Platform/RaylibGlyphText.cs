using System.Numerics;
using Raylib_cs;

namespace Match3.Engine;

// Texts with mesh effects: each glyph quad is drawn from the font atlas through the quad's own
// texture mapping, so grown quads, shadow copies and vertex colours all show as the mesh says.
// The outline is the glyph drawn around itself in the outline colour, within the width the quad carries.
internal sealed unsafe partial class RaylibRenderer
{
    const int OutlineSteps = 12;

    void DrawGlyphText(DrawItem it)
    {
        var mesh = it.GlyphMesh;
        if (mesh == null || mesh.Vertices.Count < 6 || mesh.FontSize <= 0) return;
        var m = it.MeshTransform;
        float pixelsPerUnit = Vector2.TransformNormal(Vector2.UnitX, m).Length();
        if (mesh.FontSize * pixelsPerUnit <= 0.5f) return;
        bool rich = it.Material?.Shader == Text2DOutline.ShaderName;
        var verts = mesh.Vertices;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // runs of quads that are all shadow or all text: each run draws its outlines, then its glyphs
        int quads = verts.Count / 6;
        for (int start = 0; start < quads;)
        {
            bool shadow = IsShadow(verts, start);
            int end = start + 1;
            while (end < quads && IsShadow(verts, end) == shadow) end++;
            for (int q = start; q < end; q++) DrawGlyphQuad(it, mesh, q, m, pixelsPerUnit, rich, shadow, outline: true);
            for (int q = start; q < end; q++) DrawGlyphQuad(it, mesh, q, m, pixelsPerUnit, rich, shadow, outline: false);
            start = end;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static bool IsShadow(List<UiVertex> verts, int quad) => verts[quad * 6].uv3.X == -1f;

    void DrawGlyphQuad(DrawItem it, GlyphMesh mesh, int q, Matrix3x2 m, float pixelsPerUnit, bool rich, bool shadow, bool outline)
    {
        var verts = mesh.Vertices;
        int i = q * 6;
        int cp = mesh.CodepointOfVertex(i);
        if (!GlyphTriangleMap.TryFrom(verts[i], verts[i + 1], verts[i + 2], out var map)) return;
        float width; Color4 outlineColour;
        if (rich)
        {
            var mat = it.Material!;
            width = mat.GetFloat(shadow ? "_ShadowOutlineWidth" : "_OutlineWidth");
            outlineColour = mat.GetColor(shadow ? "_ShadowOutlineColor" : "_OutlineColor", Color4.White);
        }
        else
        {
            width = verts[i].normal.Z;
            var c = verts[i].uv3;
            outlineColour = new Color4(c.X, c.Y, c.Z, c.W);
        }
        if (outline && (width * pixelsPerUnit < 0.2f || outlineColour.A <= 0.003f)) return;

        // the em box as the quad was laid out (its own advance), so the picture fits the quad whatever the metrics now
        if (map.UnitsPerU <= 1e-4f || map.UnitsPerV <= 1e-4f) return;
        var g = _fonts.Glyph(cp);
        var (uvTopLeft, uvBottomRight) = map.PictureUv(g.Offset, new Vector2(g.Source.Width, g.Source.Height), mesh.FontSize * g.Scale, g.Rise);
        float tw = g.Texture.Width, th = g.Texture.Height;
        if (tw <= 0 || th <= 0) return;
        float s0 = g.Source.X / tw, t0 = g.Source.Y / th, s1 = (g.Source.X + g.Source.Width) / tw, t1 = (g.Source.Y + g.Source.Height) / th;
        var tl = map.At(uvTopLeft); var br = map.At(uvBottomRight);
        var tr = map.At(new Vector2(uvBottomRight.X, uvTopLeft.Y)); var bl = map.At(new Vector2(uvTopLeft.X, uvBottomRight.Y));
        float fade = it.Color.A;

        // a new kind of draw starts with the default texture, so the font's is set after Begin
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(g.Texture.Id);
        if (outline)
        {
            var oc = ToRl(outlineColour.WithAlpha(outlineColour.A * fade * (verts[i].color.A / 255f)));
            // rings of copies every few pixels out to the width, so thick outlines have no gaps
            int rings = Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit / 3f));
            for (int r = 1; r <= rings; r++)
            {
                float rw = width * r / rings;
                for (int s = 0; s < OutlineSteps; s++)
                {
                    float a = s * MathF.Tau / OutlineSteps;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rw;
                    Corner(tl + d, s0, t0, oc, m); Corner(bl + d, s0, t1, oc, m); Corner(br + d, s1, t1, oc, m); Corner(tr + d, s1, t0, oc, m);
                }
            }
        }
        else
        {
            Color Fill(Vector2 uv) { var c = map.ColourAt(uv); return new Color(c.R, c.G, c.B, (byte)(c.A * fade)); }
            Corner(tl, s0, t0, Fill(uvTopLeft), m);
            Corner(bl, s0, t1, Fill(new Vector2(uvTopLeft.X, uvBottomRight.Y)), m);
            Corner(br, s1, t1, Fill(uvBottomRight), m);
            Corner(tr, s1, t0, Fill(new Vector2(uvBottomRight.X, uvTopLeft.Y)), m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector2 local, float s, float t, Color c, Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
