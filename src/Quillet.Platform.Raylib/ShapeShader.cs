namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// The shaders of every shape, line, polygon and glyph: shapes are signed-distance functions evaluated per pixel,
/// so edges are smooth without multisampling (which software GL ignores). Kinds: 0 rect, 1 rounded rect, 2 ellipse,
/// 3 pointy hexagon, 4 flat hexagon, 5 flat coverage (polygons), 6 glyph from the font atlas. One vertex format and
/// one vertex shader; the fragment shader is built once per <see cref="Program"/> so each pixel does only its kind's work.
/// </summary>
internal static class ShapeShader
{
    private const string Common = """
        const float PI = 3.14159265;

        float sdBox(vec2 p, vec2 b)
        {
            vec2 d = abs(p) - b;
            return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0);
        }

        float sdRoundBox(vec2 p, vec2 b, float r)
        {
            r = clamp(r, 0.0, min(b.x, b.y));
            return sdBox(p, b - vec2(r)) - r;
        }

        float sdEllipse(vec2 p, vec2 b)
        {
            if (abs(b.x - b.y) <= 0.001 * max(b.x, b.y)) return length(p) - b.x;
            // first-order estimate: exact on the boundary, which is all the edge needs
            float k0 = length(p / b);
            float k1 = length(p / (b * b));
            if (k0 < 1e-5) return -min(b.x, b.y);
            return k0 * (k0 - 1.0) / k1;
        }

        // flat-topped regular hexagon with apothem r
        float sdHexFlat(vec2 p, float r)
        {
            const vec3 k = vec3(-0.866025404, 0.5, 0.577350269);
            p = abs(p);
            p -= 2.0 * min(dot(k.xy, p), 0.0) * k.xy;
            p -= vec2(clamp(p.x, -k.z * r, k.z * r), r);
            return length(p) * sign(p.y);
        }

        // hexagon inscribed in the half-size b, corners rounded by rad; q-space has circumradius 1
        float sdHexIn(vec2 p, vec2 b, float rad, bool pointy)
        {
            const float AP = 0.866025404;
            vec2 q;
            float s;
            if (pointy) { q = vec2(p.y / b.y, p.x / b.x * AP); s = min(b.y, b.x / AP); }
            else        { q = vec2(p.x / b.x, p.y / b.y * AP); s = min(b.x, b.y / AP); }
            float rq = clamp(rad / s, 0.0, AP * 0.9);
            return (sdHexFlat(q, AP - rq) - rq) * s;
        }

        // one program per kind of pixel work (see ShapeShader.Program): a software rasteriser runs every branch
        // of a shader for every pixel, so a glyph must not pay for distance maths, nor a box for a texture fetch
        vec4 shade(vec2 p, vec2 b, vec4 prm, float kind, vec4 fill, vec4 fill2, vec4 line, vec4 atlas)
        {
        #if defined(MODE_GLYPH)
            float a = atlas.r * fill.a;
            return vec4(fill.rgb * a, a);
        #elif defined(MODE_FLAT)
            float a = clamp(p.x, 0.0, 1.0) * fill.a;
            return vec4(fill.rgb * a, a);
        #else
        #if defined(MODE_FULL)
            // polygons too, so the first frame needs one program fewer (RaylibRenderer.ReadyNext)
            if (kind > 4.5)
            {
                float c = clamp(p.x, 0.0, 1.0) * fill.a;
                return vec4(fill.rgb * c, c);
            }
        #endif
            float radius = prm.x, soft = prm.y, outline = prm.z, radial = prm.w;
            float d;
        #if defined(MODE_BOX)
            d = sdRoundBox(p, b, radius);
        #elif defined(MODE_CURVE)
            if (kind < 2.5) d = sdEllipse(p, b);
            else d = sdHexIn(p, b, radius, kind < 3.5);
        #else
            if (kind < 1.5) d = sdRoundBox(p, b, radius);
            else if (kind < 2.5) d = sdEllipse(p, b);
            else d = sdHexIn(p, b, radius, kind < 3.5);
            if (radial < 1.0)
            {
                // keep the part swept clockwise from the top
                float ang = atan(p.x, p.y);
                if (ang < 0.0) ang += 2.0 * PI;
                float end = radial * 2.0 * PI;
                float r = length(p);
                float dr = ang <= end ? -min(ang, end - ang) * r : min(ang - end, 2.0 * PI - ang) * r;
                d = max(d, dr);
            }
        #endif
            float px = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
            float w = max(soft, px);
            float cover = 1.0 - smoothstep(-0.5 * w, 0.5 * w, d);
            float t = clamp((b.y - p.y) / max(2.0 * b.y, 1e-4), 0.0, 1.0);
            vec4 f = mix(fill, fill2, t);
            vec4 col = vec4(f.rgb * f.a, f.a);
            if (outline > 0.0)
            {
                vec4 l = vec4(line.rgb * line.a, line.a);
                float inner = 1.0 - smoothstep(-outline - 0.5 * px, -outline + 0.5 * px, d);
                col = mix(l, col, inner);
            }
            return col * cover;
        #endif
        }
        """;

    public const string Vertex330 = """
        #version 330
        in vec2 vertexPosition;
        in vec2 aLocal;
        in vec2 aHalf;
        in vec4 aParams;
        in float aKind;
        in vec4 aFill;
        in vec4 aFill2;
        in vec4 aLine;
        uniform vec2 uScreen;
        out vec2 vLocal;
        out vec2 vHalf;
        out vec4 vParams;
        out float vKind;
        out vec4 vFill;
        out vec4 vFill2;
        out vec4 vLine;
        void main()
        {
            vLocal = aLocal; vHalf = aHalf; vParams = aParams; vKind = aKind;
            vFill = aFill; vFill2 = aFill2; vLine = aLine;
            gl_Position = vec4(vertexPosition.x / uScreen.x * 2.0 - 1.0, 1.0 - vertexPosition.y / uScreen.y * 2.0, 0.0, 1.0);
        }
        """;

    public enum Program { Glyph, Flat, Box, Curve, Full }

    public static readonly string[] Modes = { "MODE_GLYPH", "MODE_FLAT", "MODE_BOX", "MODE_CURVE", "MODE_FULL" };

    public static string Fragment(Program p, bool es) =>
        (es ? "#version 100\n#extension GL_OES_standard_derivatives : enable\nprecision highp float;\n" : "#version 330\n")
        + "#define " + Modes[(int)p] + "\n" + (es ? Fragment100 : Fragment330);

    private const string Fragment330 = Common + """

        in vec2 vLocal;
        in vec2 vHalf;
        in vec4 vParams;
        in float vKind;
        in vec4 vFill;
        in vec4 vFill2;
        in vec4 vLine;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #if defined(MODE_GLYPH)
            vec4 atlas = texture(texture0, vLocal);
        #else
            vec4 atlas = vec4(0.0);
        #endif
            finalColor = shade(vLocal, vHalf, vParams, vKind, vFill, vFill2, vLine, atlas);
        }
        """;

    public const string Vertex100 = """
        #version 100
        attribute vec2 vertexPosition;
        attribute vec2 aLocal;
        attribute vec2 aHalf;
        attribute vec4 aParams;
        attribute float aKind;
        attribute vec4 aFill;
        attribute vec4 aFill2;
        attribute vec4 aLine;
        uniform vec2 uScreen;
        varying vec2 vLocal;
        varying vec2 vHalf;
        varying vec4 vParams;
        varying float vKind;
        varying vec4 vFill;
        varying vec4 vFill2;
        varying vec4 vLine;
        void main()
        {
            vLocal = aLocal; vHalf = aHalf; vParams = aParams; vKind = aKind;
            vFill = aFill; vFill2 = aFill2; vLine = aLine;
            gl_Position = vec4(vertexPosition.x / uScreen.x * 2.0 - 1.0, 1.0 - vertexPosition.y / uScreen.y * 2.0, 0.0, 1.0);
        }
        """;

    private const string Fragment100 = Common + """

        varying vec2 vLocal;
        varying vec2 vHalf;
        varying vec4 vParams;
        varying float vKind;
        varying vec4 vFill;
        varying vec4 vFill2;
        varying vec4 vLine;
        uniform sampler2D texture0;
        void main()
        {
        #if defined(MODE_GLYPH)
            vec4 atlas = texture2D(texture0, vLocal);
        #else
            vec4 atlas = vec4(0.0);
        #endif
            gl_FragColor = shade(vLocal, vHalf, vParams, vKind, vFill, vFill2, vLine, atlas);
        }
        """;
}
