namespace Courtspin.Desktop.Rendering;

/// <summary>GLSL 330 sources of the desktop renderer.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit meshes, drawn instanced: each instance brings its world transform (the three rows of
    /// the column-vector 3×4 matrix), 1/scale² for its normals, its colour, and emission with gloss.
    /// Attribute locations 8.. keep clear of the ones raylib binds by name (0..7). VERTEX_LIT 1 (small
    /// meshes) lights each vertex here and hands the fragment stage one colour: a shape a few
    /// pixels across shows no difference, and a software GL sets up and interpolates four values
    /// per triangle instead of sixteen and shades its pixels with a copy.
    /// </summary>
    public const string LIT_VS =
        """
        #version 330
        #ifndef VERTEX_LIT
        #define VERTEX_LIT 0
        #endif
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 instRow0;
        layout(location = 9) in vec4 instRow1;
        layout(location = 10) in vec4 instRow2;
        layout(location = 11) in vec4 instInvScale2;     // 1 / scale², so normals stay normal under non-uniform scale
        layout(location = 12) in vec4 instColor;
        layout(location = 13) in vec4 instEmissionGloss; // rgb emission, a gloss
        uniform mat4 viewProj;
        #if VERTEX_LIT
        LIGHTING
        out vec3 fragLit;
        flat out float fragAlpha;
        #else
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        flat out vec4 fragBase;
        flat out vec4 fragEmissionGloss;
        #endif
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instRow0, p), dot(instRow1, p), dot(instRow2, p));
            vec3 n = vertexNormal * instInvScale2.xyz;
            vec3 worldNormal = vec3(dot(instRow0.xyz, n), dot(instRow1.xyz, n), dot(instRow2.xyz, n));
        #if VERTEX_LIT
            // A vertex has no back face to be seen from: its normal faces the camera's side as it is.
            fragLit = shade(instColor.rgb, instEmissionGloss.rgb, instEmissionGloss.a, world, normalize(worldNormal));
            fragAlpha = instColor.a;
        #else
            fragPos = world;
            fragNormal = worldNormal;
            fragUv = vertexTexCoord;
            fragBase = instColor;
            fragEmissionGloss = instEmissionGloss;
        #endif
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    // One directional key light, up to four point lights, hemisphere ambient, Lambert with a soft
    // wrap, a Blinn highlight scaled by gloss, a faint rim, emission and distance fog: the same
    // code lights a pixel (LIT_FS) or a vertex (LIT_VS with VERTEX_LIT).
    private const string LIGHTING =
        """
        uniform vec3 lightDir;      // direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 pointPos[4];   // xyz, range
        uniform vec4 pointColor[4]; // rgb * intensity
        uniform int pointCount;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, end
        #ifndef POINT_LIGHTS
        #define POINT_LIGHTS 0
        #endif
        vec3 shade(vec3 albedo, vec3 emission, float gloss, vec3 pos, vec3 n)
        {
            vec3 toEye = viewPos - pos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 l = -lightDir;         // normalised on the CPU

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float ndl = dot(n, l);
            float diffuse = clamp(ndl * 0.85 + 0.15, 0.0, 1.0);
            float shininess = mix(12.0, 96.0, gloss);
            vec3 h = normalize(l + v);
            // Schlick's rational stand-in for pow(n·h, shininess): no exp/log per pixel.
            float nh = max(dot(n, h), 0.0);
            float specular = nh / (shininess - shininess * nh + nh) * gloss * 0.65 * step(0.0, ndl);

            vec3 lit = albedo * (ambient + lightColor * diffuse) + lightColor * specular;

        #if POINT_LIGHTS
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i].xyz - pos;
                float pdist = length(d);
                float att = clamp(1.0 - pdist / pointPos[i].w, 0.0, 1.0);
                att *= att;
                vec3 pl = d / max(pdist, 1e-4);
                float pd = max(dot(n, pl), 0.0);
                float pnh = max(dot(n, normalize(pl + v)), 0.0);
                float ps = pnh / (shininess - shininess * pnh + pnh) * gloss * 0.5;
                lit += (albedo * pd + ps) * pointColor[i].rgb * att;
            }
        #endif

            float f = 1.0 - max(dot(n, v), 0.0);
            float rim = f * f * f * 0.12;
            lit += ambientSky * rim;
            lit += emission;

            // A soft shoulder instead of a hard clip: white surfaces facing the sun keep some shading.
            vec3 over = max(lit - 0.8, 0.0);
            lit = lit - over + over / (1.0 + over * 5.0);

            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            return mix(lit, fogColor, fog * fog);
        }
        """;

    // PATTERN 1..3 are the procedural textures ("wood", "checker", "stripes"). The pattern, unlit,
    // point-light and per-vertex choices are compile-time switches, one program each: a software
    // GL runs both sides of every branch for every pixel, so a choice made by a uniform would cost
    // each pixel all the patterns.
    public const string LIT_FS =
        """
        #version 330
        #ifndef PATTERN
        #define PATTERN 0
        #endif
        #ifndef UNLIT
        #define UNLIT 0
        #endif
        #ifndef VERTEX_LIT
        #define VERTEX_LIT 0
        #endif
        out vec4 finalColor;
        #if VERTEX_LIT
        in vec3 fragLit;
        flat in float fragAlpha;
        void main() { finalColor = vec4(fragLit, fragAlpha); }
        #else
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        flat in vec4 fragBase;
        flat in vec4 fragEmissionGloss;
        LIGHTING

        // A hash without a sine (Dave Hoskins' hash12): a software GL's sine is a long polynomial.
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        vec3 applyPattern(vec3 c)
        {
        #if PATTERN == 1
            // Floor boards in world space: 0.6 wide along X, staggered 3.0 long along Z, each a
            // slightly different shade, with dark seams.
            float px = fragPos.x / 0.6;
            float plank = floor(px);
            float along = fragPos.z / 3.0 + hash(vec2(plank, 1.0));
            float board = floor(along);
            c *= 0.92 + 0.08 * hash(vec2(plank, board));
            vec2 seam = abs(fract(vec2(px, along)) - 0.5) * 2.0;
            float w = fwidth(px) * 1.5 + 0.02;
            c *= 1.0 - 0.16 * smoothstep(1.0 - w, 1.0, max(seam.x, seam.y));
        #elif PATTERN == 2
            vec2 q = floor(fragUv * 8.0);
            c *= mod(q.x + q.y, 2.0) < 1.0 ? 1.0 : 0.82;
        #elif PATTERN == 3
            c *= fract(fragUv.x * 8.0) < 0.5 ? 1.0 : 0.85;
        #endif
            return c;
        }

        void main()
        {
            vec3 albedo = applyPattern(fragBase.rgb);
            vec3 emission = fragEmissionGloss.rgb;
        #if UNLIT
            finalColor = vec4(albedo + emission, fragBase.a);
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            finalColor = vec4(shade(albedo, emission, fragEmissionGloss.a, fragPos, n), fragBase.a);
        #endif
        }
        #endif
        """;

    /// <summary>A lit program's sources: the lighting code put where LIGHTING stands, then the variant's switches.</summary>
    public static (string vs, string fs) Lit(string defines)
    {
        string Apply(string src) => src.Replace("LIGHTING", LIGHTING).Replace("#version 330", "#version 330\n" + defines);
        return (Apply(LIT_VS), Apply(LIT_FS));
    }

    /// <summary>
    /// Where the interface is opaque: quads given in clip coordinates at the near end of the depth
    /// range, drawn before the world's meshes with colour writes off, so nothing under them is shaded.
    /// </summary>
    public const string OCCLUDER_VS =
        """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, -1.0, 1.0); }
        """;

    public const string OCCLUDER_FS =
        """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;

    /// <summary>Blob shadows, instanced: an ellipse on the ground per instance (see <see cref="ShadowBlobs"/>).</summary>
    public const string BLOB_VS =
        """
        #version 330
        layout(location = 0) in vec2 corner;      // -1..1 over the ellipse's box
        layout(location = 8) in vec4 blobRect;    // centre x, centre z, radius x, radius z
        layout(location = 9) in vec4 blobColor;
        uniform mat4 viewProj;
        uniform float height;
        out vec2 fragOffset;
        flat out vec4 fragColor;
        void main()
        {
            fragOffset = corner;
            fragColor = blobColor;
            gl_Position = viewProj * vec4(blobRect.x + corner.x * blobRect.z, height, blobRect.y + corner.y * blobRect.w, 1.0);
        }
        """;

    /// <summary>Falloff (1 − r²)² from the centre to the rim: dark in the middle, gone at the edge.</summary>
    public const string BLOB_FS =
        """
        #version 330
        in vec2 fragOffset;
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float k = max(1.0 - dot(fragOffset, fragOffset), 0.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * k * k);
        }
        """;

    /// <summary>
    /// Full-screen sky: the view ray of each pixel picks a colour between bottom, horizon and top.
    /// SUN 0 leaves out the sun's glow, for views that face away from it (two powers per pixel less).
    /// </summary>
    public const string SKY_FS =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;       // x: horizontal, y: vertical
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;
        #ifndef SUN
        #define SUN 1
        #endif
        void main()
        {
            // The quad's corners bring their place on the picture (-1..1 across): in a plane
            // square to the view, interpolating it is exact, wherever the picture sits in the window.
            vec2 ndc = fragTexCoord;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float y = dir.y;
            vec3 c;
            if (y >= 0.0) c = mix(skyHorizon, skyTop, pow(smoothstep(0.0, 0.75, y), 0.7));
            else c = mix(skyHorizon, skyBottom, smoothstep(0.0, 0.35, -y));
        #if SUN
            float sun = max(dot(dir, sunDir), 0.0);
            c += sunColor * (pow(sun, 48.0) * 0.35 + pow(sun, 6.0) * 0.08);
        #endif
            // A touch of dithering (interleaved gradient noise: no sine, a long polynomial on a
            // software GL) keeps the gradient free of bands.
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            c += (noise - 0.5) / 255.0;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The built-in sprites as signed distance shapes, drawn once at start into the interface atlas
    /// (<see cref="InterfaceAtlas"/>), one small program per sprite, with premultiplied alpha.
    /// Coordinates are pixels from the panel's top-left corner (fragTexCoord spans the quad).
    /// </summary>
    public const string UI_FS =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        uniform vec2 size;          // panel size in pixels
        uniform float radius;       // corner radius in pixels
        uniform float outline;      // outline width in pixels (0 = none)
        uniform vec4 fillColor;
        uniform vec4 outlineColor;
        uniform float fillAmount;   // 0..1
        #ifndef SPRITE
        #define SPRITE 0            // 0 plain, see InterfaceSprites.NAMES
        #endif
        #ifndef FILL
        #define FILL 0              // 0 none, 1 horizontal, 2 vertical, 3 radial
        #endif
        uniform float pad;          // pixels of quad around the panel for the soft edge

        const float PI = 3.14159265;

        float sdRoundBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        float sdCircle(vec2 p, float r) { return length(p) - r; }
        float sdBox(vec2 p, vec2 b) { vec2 d = abs(p) - b; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
        float sdTriangle(vec2 p, vec2 p0, vec2 p1, vec2 p2)
        {
            vec2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
            vec2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
            vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
            vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
            vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
            float s = sign(e0.x * e2.y - e0.y * e2.x);
            vec2 d = min(min(vec2(dot(pq0, pq0), s * (v0.x * e0.y - v0.y * e0.x)),
                             vec2(dot(pq1, pq1), s * (v1.x * e1.y - v1.y * e1.x))),
                             vec2(dot(pq2, pq2), s * (v2.x * e2.y - v2.y * e2.x)));
            return -sqrt(d.x) * sign(d.y);
        }
        float sdStar(vec2 p, float r, float rf)
        {
            const vec2 k1 = vec2(0.809016994375, -0.587785252292);
            const vec2 k2 = vec2(-k1.x, k1.y);
            p.x = abs(p.x);
            p -= 2.0 * max(dot(k1, p), 0.0) * k1;
            p -= 2.0 * max(dot(k2, p), 0.0) * k2;
            p.x = abs(p.x);
            p.y -= r;
            vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0, 1);
            float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
            return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
        }

        // Layers an anti-aliased shape of colour c over dst.
        vec4 over(vec4 dst, vec4 c, float d)
        {
            float a = clamp(0.5 - d / max(fwidth(d), 1e-4), 0.0, 1.0) * c.a;
            return vec4(mix(dst.rgb, c.rgb, a / max(a + dst.a * (1.0 - a), 1e-4)), a + dst.a * (1.0 - a));
        }

        void main()
        {
            vec2 px = fragTexCoord * (size + 2.0 * pad) - pad;   // pixels from the panel's top-left
            vec2 c = px - size * 0.5;
            vec2 p = vec2(c.x, -c.y);                             // y up, centred
            float s = min(size.x, size.y) * 0.5;                  // half of the short side
            vec2 u = p / s;                                       // -1..1 over the short side
            vec4 col = vec4(0.0);
            vec4 tint = fillColor;

        #if SPRITE == 0
            {
                float d = sdRoundBox(p, size * 0.5, min(radius, s));
                if (outline > 0.0)
                {
                    col = over(col, outlineColor, d);
                    col = over(col, tint, d + outline);
                }
                else col = over(col, tint, d);
            }
        #elif SPRITE == 1 // coin
            {
                vec3 gold = vec3(1.0, 0.80, 0.18) * tint.rgb;
                vec3 dark = vec3(0.80, 0.50, 0.06) * tint.rgb;
                float r = s;
                col = over(col, vec4(dark, tint.a), sdCircle(p + vec2(0, r * 0.06), r * 0.98));
                col = over(col, vec4(gold, tint.a), sdCircle(p, r * 0.92));
                col = over(col, vec4(mix(gold, dark, 0.45), tint.a), abs(sdCircle(p, r * 0.68)) - r * 0.05);
                vec2 q = p / r;
                float shine = smoothstep(0.2, 0.9, q.y - q.x * 0.4) * 0.35;
                col.rgb += shine * col.a * step(length(q), 0.9);
                // a raised diamond in the middle
                float dm = (abs(q.x) * 1.25 + abs(q.y)) - 0.36;
                col = over(col, vec4(vec3(1.0, 0.93, 0.55) * tint.rgb, tint.a), dm * r);
            }
        #elif SPRITE == 2 // video: play-button badge
            {
                float d = sdRoundBox(p, size * 0.5, min(radius > 0.0 ? radius : s * 0.45, s));
                col = over(col, outlineColor.a > 0.0 && outline > 0.0 ? outlineColor : vec4(tint.rgb * 0.75, tint.a), d);
                col = over(col, tint, d + max(outline, s * 0.06));
                float t = sdTriangle(u, vec2(-0.28, 0.38), vec2(-0.28, -0.38), vec2(0.42, 0.0)) - 0.06;
                col = over(col, vec4(1.0, 1.0, 1.0, tint.a), t * s);
            }
        #elif SPRITE == 3 // arrow_up
            {
                float head = sdTriangle(u, vec2(-0.8, 0.05), vec2(0.8, 0.05), vec2(0.0, 0.9)) - 0.08;
                float shaft = sdBox(u - vec2(0.0, -0.35), vec2(0.28, 0.5)) - 0.08;
                float d = min(head, shaft) * s;
                col = over(col, vec4(tint.rgb * 0.6, tint.a), d - s * 0.06);
                col = over(col, tint, d);
            }
        #elif SPRITE == 4 // gear
            {
                float a = atan(u.y, u.x);
                float teeth = smoothstep(-0.25, 0.25, cos(a * 8.0)) * 0.16;
                float d = (length(u) - (0.70 + teeth)) * s;
                float hole = (0.28 - length(u)) * s;
                col = over(col, tint, max(d, hole));
            }
        #elif SPRITE == 5 // lock
            {
                float body = sdRoundBox(u - vec2(0.0, -0.28), vec2(0.62, 0.5), 0.14);
                float shackle = abs(sdRoundBox(u - vec2(0.0, 0.35), vec2(0.36, 0.42), 0.36)) - 0.11;
                shackle = max(shackle, -(u.y - 0.2) );
                float hole = min(sdCircle(u - vec2(0.0, -0.2), 0.13), sdBox(u - vec2(0.0, -0.38), vec2(0.05, 0.16)));
                col = over(col, tint, min(body, shackle) * s);
                col = over(col, vec4(tint.rgb * 0.45, tint.a), hole * s);
            }
        #elif SPRITE == 6 // circle
            {
                float d = sdCircle(p, s);
                if (outline > 0.0) { col = over(col, outlineColor, d); col = over(col, tint, d + outline); }
                else col = over(col, tint, d);
            }
        #elif SPRITE == 7 // star
            {
                float d = sdStar(u - vec2(0.0, -0.06), 0.92, 0.45) * s;
                col = over(col, vec4(tint.rgb * 0.7, tint.a), d - s * 0.05);
                col = over(col, tint, d);
            }
        #elif SPRITE == 8 // glow: soft round light
            {
                float r = length(u);
                col = vec4(tint.rgb, tint.a * pow(clamp(1.0 - r, 0.0, 1.0), 2.0));
            }
        #elif SPRITE == 9 // check
            {
                vec2 a = vec2(-0.62, 0.02), b = vec2(-0.18, -0.45), e = vec2(0.66, 0.5);
                vec2 pa = u - a, ba = b - a; float h1 = clamp(dot(pa, ba) / dot(ba, ba), 0.0, 1.0);
                vec2 pb = u - b, eb = e - b; float h2 = clamp(dot(pb, eb) / dot(eb, eb), 0.0, 1.0);
                float d = (min(length(pa - ba * h1), length(pb - eb * h2)) - 0.16) * s;
                col = over(col, tint, d);
            }
        #elif SPRITE == 10 // cross
            {
                vec2 q = abs(u);
                float d = (length(q - vec2(1.0) * clamp((q.x + q.y) * 0.5, 0.0, 0.62)) - 0.15) * s;
                col = over(col, tint, d);
            }
        #elif SPRITE == 15 // play: the white triangle of the video badge, baked on its own
            {
                float t = sdTriangle(u, vec2(-0.28, 0.38), vec2(-0.28, -0.38), vec2(0.42, 0.0)) - 0.06;
                col = over(col, vec4(1.0, 1.0, 1.0, tint.a), t * s);
            }
        #elif SPRITE >= 11 && SPRITE <= 14 // upgrade icons: shooter_plus, platform, merge, restart
            {
                vec4 rim = vec4(tint.rgb * 0.55, tint.a);
                float d;
            #if SPRITE == 11
                {
                    float head = sdCircle(u - vec2(-0.2, 0.42), 0.26);
                    float body = sdRoundBox(u - vec2(-0.2, -0.4), vec2(0.44, 0.34), 0.3);
                    float plus = min(sdBox(u - vec2(0.56, 0.3), vec2(0.3, 0.09)), sdBox(u - vec2(0.56, 0.3), vec2(0.09, 0.3))) - 0.03;
                    d = min(min(head, body), plus) * s;
                }
            #elif SPRITE == 12
                {
                    // a round platform seen from above and in front: its side, then its top with seats
                    float top = (length((u - vec2(0.0, 0.12)) / vec2(0.9, 0.46)) - 1.0) * 0.46;
                    float low = (length((u - vec2(0.0, -0.14)) / vec2(0.9, 0.46)) - 1.0) * 0.46;
                    float side = min(low, sdBox(u - vec2(0.0, -0.01), vec2(0.9, 0.13)));
                    d = min(top, side) * s;
                    col = over(col, rim, d - s * 0.07);
                    col = over(col, vec4(tint.rgb * 0.72, tint.a), side * s);
                    col = over(col, tint, top * s);
                    float seats = min(min(sdCircle(u - vec2(-0.5, 0.14), 0.12), sdCircle(u - vec2(0.5, 0.14), 0.12)),
                                      min(sdCircle(u - vec2(0.0, 0.38), 0.12), sdCircle(u - vec2(0.0, -0.1), 0.12)));
                    col = over(col, rim, seats * s);
                    d = 0.0;
                }
            #elif SPRITE == 13
                {
                    float balls = min(sdCircle(u - vec2(-0.6, -0.55), 0.22), min(sdCircle(u - vec2(0.0, -0.55), 0.22), sdCircle(u - vec2(0.6, -0.55), 0.22)));
                    float arrow = sdTriangle(u, vec2(-0.24, -0.14), vec2(0.24, -0.14), vec2(0.0, 0.14)) - 0.04;
                    d = min(min(balls, arrow), sdCircle(u - vec2(0.0, 0.56), 0.34)) * s;
                }
            #else
                {
                    // a ring with a gap at the upper right and an arrow head at one end of it
                    float a = atan(u.y, u.x);
                    float ring = abs(length(u) - 0.58) - 0.15;
                    if (a > 0.2 && a < 1.2) ring = max(ring, 0.08);
                    vec2 n = vec2(cos(0.2), sin(0.2));
                    vec2 t = vec2(-n.y, n.x);
                    vec2 c0 = n * 0.58;
                    float head = sdTriangle(u, c0 - n * 0.36, c0 + n * 0.36, c0 + t * 0.42) - 0.02;
                    d = min(ring, head) * s;
                }
            #endif
            #if SPRITE != 12
                col = over(col, rim, d - s * 0.07);
                col = over(col, tint, d);
            #endif
            }
        #endif

            // Fill amount cuts the panel (left to right, bottom to top, or clockwise from the top).
        #if FILL != 0
            {
                vec2 f = px / max(size, vec2(1.0));
            #if FILL == 1
                float keep = clamp((fillAmount - f.x) * size.x + 0.5, 0.0, 1.0);
            #elif FILL == 2
                float keep = clamp((fillAmount - (1.0 - f.y)) * size.y + 0.5, 0.0, 1.0);
            #else
                float ang = atan(p.x, p.y) / (2.0 * PI);
                if (ang < 0.0) ang += 1.0;
                float keep = clamp((fillAmount - ang) * length(p) * 2.0 * PI + 0.5, 0.0, 1.0);
            #endif
                col.a *= keep;
            }
        #endif
            finalColor = vec4(col.rgb * col.a, col.a);
        }
        """;

    /// <summary>
    /// The interface in one program: every quad brings its own shape (a rounded box in pixels about
    /// its centre, with an outline), its texel's meaning (a glyph's distance field, a baked sprite's
    /// colour, or the white texel of a plain panel) and up to two fill-amount cut lines, so panels,
    /// sprites and glyphs of every look go out in one draw. Output is premultiplied alpha.
    /// </summary>
    public const string UI_BATCH_VS =
        """
        #version 330
        layout(location = 0) in vec2 position;
        layout(location = 1) in vec2 uv;
        layout(location = 2) in vec2 local;
        layout(location = 3) in vec2 cut;
        layout(location = 4) in vec4 shape;
        layout(location = 5) in vec4 tex;
        layout(location = 6) in vec4 fillColor;
        layout(location = 7) in vec4 outlineColor;
        uniform vec2 pixelToClip;   // 2 / picture size
        out vec2 fragUv;
        out vec2 fragLocal;
        out vec2 fragCut;
        flat out vec4 fragShape;
        flat out vec4 fragTex;
        flat out vec4 fragFill;
        flat out vec4 fragOutline;
        void main()
        {
            fragUv = uv; fragLocal = local; fragCut = cut;
            fragShape = shape; fragTex = tex; fragFill = fillColor; fragOutline = outlineColor;
            gl_Position = vec4(position.x * pixelToClip.x - 1.0, 1.0 - position.y * pixelToClip.y, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Coverage is worked out in pixels (a distance of 0.5 px is half covered), so no derivatives
    /// are needed; the outline layer and the fill layer combine as two straight-alpha layers would.
    /// No branches: a software GL would run both sides for every pixel anyway.
    /// </summary>
    public const string UI_BATCH_FS =
        """
        #version 330
        in vec2 fragUv;
        in vec2 fragLocal;
        in vec2 fragCut;
        flat in vec4 fragShape;
        flat in vec4 fragTex;
        flat in vec4 fragFill;
        flat in vec4 fragOutline;
        out vec4 finalColor;
        uniform sampler2D atlas;
        #ifndef TEXTURED
        #define TEXTURED 1          // 0: for quads whose texel changes nothing (UntexturedFirst)
        #endif
        void main()
        {
        #if TEXTURED
            vec4 t = texture(atlas, fragUv);
        #else
            vec4 t = vec4(1.0);
        #endif
            vec2 q = abs(fragLocal) - fragShape.xy + fragShape.z;
            float box = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;
            float d = max(box, (0.5 - t.a) * fragTex.x + fragTex.y);
            float aOutline = clamp(0.5 - d, 0.0, 1.0) * fragOutline.a;
            float aFill = clamp(0.5 - d - fragShape.w, 0.0, 1.0) * fragFill.a;
            vec4 c = vec4(fragFill.rgb * aFill + fragOutline.rgb * (aOutline * (1.0 - aFill)), aFill + aOutline * (1.0 - aFill));
            vec2 keep = clamp(fragCut + 0.5, 0.0, 1.0);
            finalColor = c * (keep.x * keep.y) * mix(vec4(1.0), t, fragTex.z);
        }
        """;


    /// <summary>
    /// A text outline in one pass over the glyph quads: the glyph's coverage at eight offsets around
    /// each pixel (outlineUv: the outline width in atlas texture coordinates), joined as eight
    /// blended copies of the outline colour (the vertex colour) would be: 1 − Π(1 − alpha × coverage).
    /// </summary>
    public const string TEXT_OUTLINE_FS =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 outlineUv;
        void main()
        {
            const float D = 0.7071;
            vec2 o = outlineUv;
            float a = fragColor.a;
            float clear = (1.0 - a * texture(texture0, fragTexCoord + vec2(o.x, 0.0)).a)
                        * (1.0 - a * texture(texture0, fragTexCoord - vec2(o.x, 0.0)).a)
                        * (1.0 - a * texture(texture0, fragTexCoord + vec2(0.0, o.y)).a)
                        * (1.0 - a * texture(texture0, fragTexCoord - vec2(0.0, o.y)).a)
                        * (1.0 - a * texture(texture0, fragTexCoord + o * D).a)
                        * (1.0 - a * texture(texture0, fragTexCoord - o * D).a)
                        * (1.0 - a * texture(texture0, fragTexCoord + vec2(o.x, -o.y) * D).a)
                        * (1.0 - a * texture(texture0, fragTexCoord + vec2(-o.x, o.y) * D).a);
            finalColor = vec4(fragColor.rgb, 1.0 - clear);
        }
        """;

    /// <summary>
    /// The passes over the finished world in the window (see <see cref="FinalPassPlan"/>), reading
    /// texture0 (a picture-sized texture, one texel per picture pixel).
    /// EDGE 1: fast approximate anti-aliasing of a copy of the world — where the luminance of the
    /// four diagonal neighbours shows an edge, blend two taps along the edge's direction
    /// (FXAA's wider four-tap blend is left out: on a full court it cost a tenth of the frame's
    /// processor time and only blurred the figures more). Everything is read with unfiltered
    /// fetches of the 3 × 3 texels around the pixel, the taps' bilinear weights worked out here
    /// (each tap stays within a texel of the pixel): two filtered reads cost a software GL more
    /// than the four extra fetches. There is no early exit, since a software GL runs both sides
    /// for every pixel (measured: no saving).
    /// EDGE 0: the interface layer as it is (premultiplied), blended over the world or, where it
    /// is opaque, written without blending.
    /// </summary>
    public const string FINAL_FS =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        #ifndef EDGE
        #define EDGE 0
        #endif
        #ifndef SHOW_TILES
        #define SHOW_TILES 0
        #endif
        const float SPAN_MAX = 8.0;
        const float REDUCE_MUL = 1.0 / 8.0;
        const float REDUCE_MIN = 1.0 / 128.0;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 ip = ivec2(uv / texel);
        #if EDGE
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, ip, 0).rgb;
            vec3 cNW = texelFetch(texture0, clamp(ip + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 cNE = texelFetch(texture0, clamp(ip + ivec2(1, -1), ivec2(0), last), 0).rgb;
            vec3 cSW = texelFetch(texture0, clamp(ip + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 cSE = texelFetch(texture0, clamp(ip + ivec2(1, 1), ivec2(0), last), 0).rgb;
            float lNW = luma(cNW), lNE = luma(cNE), lSW = luma(cSW), lSE = luma(cSE);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * REDUCE_MUL, REDUCE_MIN);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            // The two taps along the edge, a sixth of its span either side, as bilinear reads
            // would give them but worked out from the 3 × 3 texels around the pixel: unfiltered
            // fetches cost a software GL far less than filtered ones. A tap stays within a texel.
            vec2 o = clamp(clamp(dir * rcpMin, vec2(-SPAN_MAX), vec2(SPAN_MAX)) * (1.0 / 6.0), vec2(-1.0), vec2(1.0));
            vec2 w = abs(o);
            vec3 cW = texelFetch(texture0, clamp(ip + ivec2(-1, 0), ivec2(0), last), 0).rgb;
            vec3 cE = texelFetch(texture0, clamp(ip + ivec2(1, 0), ivec2(0), last), 0).rgb;
            vec3 cN = texelFetch(texture0, clamp(ip + ivec2(0, -1), ivec2(0), last), 0).rgb;
            vec3 cS = texelFetch(texture0, clamp(ip + ivec2(0, 1), ivec2(0), last), 0).rgb;
            // Taps at +o and -o reach opposite corners: NW and SE when o leans along x = y, else NE and SW.
            vec3 corners = o.x * o.y >= 0.0 ? cNW + cSE : cNE + cSW;
            vec3 aa = (1.0 - w.x) * (1.0 - w.y) * m + 0.5 * (w.x * (1.0 - w.y) * (cE + cW) + (1.0 - w.x) * w.y * (cN + cS) + w.x * w.y * corners);
            bool noEdge = lMax - lMin < max(0.04, lMax * 0.1);
            vec3 c = noEdge ? m : aa;
        #if SHOW_TILES
            c *= vec3(1.0, 0.7, 0.7);
        #endif
            finalColor = vec4(c, 1.0);
        #else
            finalColor = texture(texture0, uv);
        #endif
        }
        """;

}
