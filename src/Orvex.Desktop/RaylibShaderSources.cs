/*
 * Supplies the GLSL text that RaylibPrograms looks up by shader name, then completes with a
 * version line and keyword defines and compiles. Sky sources go through Mesh, which puts the
 * shared inputs, outputs and noise helpers in front of their own stages; blit sources pair
 * BlitVertex with fragment stages that start from c_BlitOutput. The text is also the binding
 * contract: a uniform whose name starts with an underscore is found by scanning the declarations
 * and filled from the material property of the same name, so renaming one here cuts it off from
 * its property. Static fields initialise in written order, so s_AsDrawn must stay above the
 * sources built by Mesh, and All below the sources it lists, or nulls would be stored.
 */
namespace Orvex.Desktop;

/// <summary>
/// The shaders of our own that the window backend runs by name: the sky generators' ("_TS/SS/...")
/// and the camera post effects'. Mesh stages read the attributes the mesh table uploads (position 0,
/// first coordinates 1, normal 2, colour 3, second coordinates 5, third 6) and every fragment stage
/// also writes the bloom mask (output 1): its luminance where the material is marked as bright
/// ("_UpmostLuminance" set by the bloom), nothing otherwise, covering what lies behind by its alpha.
/// The shaders place, size and colour what the generators' meshes and properties describe; how they
/// do it is this backend's own.
/// </summary>
internal static class RaylibShaderSources
{
    /// <summary>
    /// The two matrices carry no underscore, so Bind does not fill them; Compile only records their
    /// locations and whoever draws must set them. In farAway, mat3 drops the view's translation,
    /// and element [3][3] tells the projections apart: 0 for perspective, 1 for orthographic.
    /// Setting clip.z from clip.w fixes the depth after the divide at 0.99999, just inside the far
    /// plane: a clip.w of 10 gives z 9.9999, so the sky is neither clipped nor in front of nearer
    /// geometry.
    /// </summary>
    private const string c_MeshInputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        layout(location = 6) in vec2 vertexTexCoord3;
        uniform mat4 objectToView;
        uniform mat4 viewToClip;

        // Infinitely far: only the direction counts, so moving the camera never moves what is drawn.
        vec4 farAway(vec3 objectPoint)
        {
            vec3 direction = mat3(objectToView) * objectPoint;
            bool perspective = viewToClip[3][3] < 0.5;
            vec4 clip = viewToClip * vec4(direction, perspective ? 0.0 : 1.0);
            clip.z = clip.w * 0.99999;
            return clip;
        }
        """;

    // The mask holds luminance over the upmost luminance it can hold; a bright sky object counts as
    // three times as luminous as the colour it shows, so a white star blooms but does not flood.
    private const string c_Outputs = """
        layout(location = 0) out vec4 finalColor;
        layout(location = 1) out vec4 maskColor;
        uniform float _UpmostLuminance;

        void writeColor(vec4 c)
        {
            finalColor = c;
            float l = dot(c.rgb, vec3(0.2126729, 0.7151522, 0.072175)) * 3.0 / max(_UpmostLuminance, 0.0001);
            maskColor = _UpmostLuminance > 0.0 ? vec4(l, l, l, c.a) : vec4(0.0, 0.0, 0.0, c.a);
        }
        """;

    /// <summary>
    /// The hash depends on nothing but its input, so equal cells give equal values in each frame
    /// and in both stages; the star shaders rely on this to keep a star in place. valueNoise blends
    /// the hashes of the eight surrounding lattice corners, with an eased fraction that hides the
    /// cell borders. The five weights of fbm add up to 0.96875, so dividing by 0.97 keeps the sum
    /// just below 1. In seedShift a seed of 1000 becomes fract(1.3) * 97 = 29.1.
    /// </summary>
    private const string c_Noise = """
        float hash13(vec3 p)
        {
            p = fract(p * 0.1031);
            p += dot(p, p.zyx + 31.32);
            return fract((p.x + p.y) * p.z);
        }

        float valueNoise(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(
                mix(mix(hash13(i), hash13(i + vec3(1, 0, 0)), f.x), mix(hash13(i + vec3(0, 1, 0)), hash13(i + vec3(1, 1, 0)), f.x), f.y),
                mix(mix(hash13(i + vec3(0, 0, 1)), hash13(i + vec3(1, 0, 1)), f.x), mix(hash13(i + vec3(0, 1, 1)), hash13(i + vec3(1, 1, 1)), f.x), f.y),
                f.z);
        }

        float fbm(vec3 p)
        {
            float sum = 0.0, weight = 0.5;
            for (int i = 0; i < 5; i++)
            {
                sum += weight * valueNoise(p);
                p = p * 2.03 + vec3(17.1, 5.3, 11.7);
                weight *= 0.5;
            }
            return sum / 0.97;
        }

        // Seeds reach thousands; a fraction of them keeps the noise's coordinates precise.
        vec3 seedShift(vec3 seed) { return fract(seed * 0.0013) * 97.0; }
        """;

    /// <summary>
    /// One entry is enough because Compile limits the pass number to the last blend in the array.
    /// The array is shared by the sources Mesh builds, so changing its element would change the
    /// blend of them all.
    /// </summary>
    private static readonly RaylibPassBlend[] s_AsDrawn = [RaylibPassBlend.AsDrawn];

    /// <summary>
    /// Builds a source with a single fragment pass, so Find returns null for any pass but 0. The
    /// helpers come before the stage's own text because GLSL needs a function declared ahead of its
    /// use; a stage must therefore not define names such as hash13 or writeColor again.
    /// </summary>
    private static RaylibShaderSource Mesh(string name, string[] keywords, string vertex, string fragment) =>
        new(name, keywords, Join(c_MeshInputs, c_Noise, vertex), [Join(c_Outputs, c_Noise, fragment)], s_AsDrawn);

    // Raw strings end without a line break, and a directive must start a line of its own.
    private static string Join(params string[] parts) => string.Join('\n', parts) + "\n";

    // Stars as round dots (Normal) or filled polygons (_STYLE_POLY): a corner's local point lies on a
    // circle of radius 2 for triangles, so the incircle, where the dot ends, has radius 1.
    private const string c_StarFragment = """
        #ifdef _UNIFORM_ON
        flat in vec4 vColor;
        #else
        in vec4 vColor;
        #endif
        in vec2 vLocal;
        in float vBright;
        uniform float _Opacity;
        uniform float _Blur;

        void main()
        {
            float a = 1.0;
        #ifndef _STYLE_POLY
            float d = length(vLocal);
            a = 1.0 - smoothstep(max(0.0, 1.0 - _Blur), 1.0, d);
            if (a <= 0.0) discard;
        #endif
            writeColor(vec4(vColor.rgb * vBright, vColor.a * a * _Opacity));
        }
        """;

    /// <summary>
    /// Here vertexPosition is the star's centre and the normal holds the corner offset. The field
    /// wraps around: with bounds of 10, a centre at 6 becomes mod(11, 10) - 5 = -4. Wrapping comes
    /// before the corner is added, so a star crosses the edge whole, but only if its corners share
    /// the same position, random values and normal length. The shift runs from 5% of _Offset at
    /// nearness 0 to all of it at 1, which gives the parallax. vLocal is scaled to length 2 to suit
    /// the dot radius in the shared fragment stage.
    /// </summary>
    public static readonly RaylibShaderSource Starfield2D = Mesh("_TS/SS/Starfield 2D", ["_STYLE_NORMAL", "_STYLE_POLY"], """
        uniform float _MaxSize;
        uniform float _MinSize;
        uniform float _OffsetPower;
        uniform vec4 _Offset;
        uniform float _Rotation;
        uniform float _RotationNoise;
        uniform float _Warp;
        out vec4 vColor;
        out vec2 vLocal;
        out float vBright;

        void main()
        {
            // Nearer stars (a larger uniform value, raised to the offset power) shift more against the view.
            float nearness = pow(vertexTexCoord2.y, max(_OffsetPower, 0.01));
            vec2 bounds = max(_Offset.zw, vec2(0.001));
            // The random vector moves each star off its cell's lattice point, so the field shows no grid.
            float reach = length(vertexNormal.xy);
            vec2 centre = vertexPosition.xy + vertexTexCoord * reach * 0.75 - _Offset.xy * (0.05 + 0.95 * nearness);
            centre = mod(centre + bounds * 0.5, bounds) - bounds * 0.5;
            float size = mix(_MinSize, _MaxSize, vertexTexCoord2.x) * (0.4 + 0.6 * vertexTexCoord3.x);
            float angle = _Rotation + vertexTexCoord.x * _RotationNoise * 3.1415927;
            vec2 corner = vertexNormal.xy * vec2(1.0 + _Warp, 1.0);
            corner = vec2(corner.x * cos(angle) - corner.y * sin(angle), corner.x * sin(angle) + corner.y * cos(angle));
            gl_Position = viewToClip * (objectToView * vec4(centre + corner * size, 0.0, 1.0));
            vColor = vertexColor;
            vLocal = reach > 0.0 ? vertexNormal.xy / reach * 2.0 : vec2(0.0);
            vBright = 0.45 + 0.55 * vertexTexCoord3.y;
        }
        """, c_StarFragment);

    /// <summary>
    /// The up vector is swapped for the x axis when the centre lies close to the y axis, since the
    /// cross product of parallel vectors is zero and cannot be normalised. Taking gl_VertexID
    /// modulo 3 needs the corners stored in consecutive threes, starting at a multiple of 3. The
    /// three local points each lie 2 from the origin, as sqrt(3 + 1) = 2. With _UNIFORM_ON the
    /// colour is flat, so one corner's colour fills the triangle; both stages must agree on that
    /// qualifier, and they do because Compile gives them the same defines.
    /// </summary>
    public static readonly RaylibShaderSource Starfield3D = Mesh("_TS/SS/Starfield 3D", ["_STYLE_NORMAL", "_STYLE_POLY", "_UNIFORM_ON"], """
        uniform float _MaxSize;
        uniform float _MinSize;
        #ifdef _UNIFORM_ON
        flat out vec4 vColor;
        #else
        out vec4 vColor;
        #endif
        out vec2 vLocal;
        out float vBright;

        void main()
        {
            // Position minus normal is the star's centre; its corners reach out by the normal, scaled.
            vec3 centre = vertexPosition - vertexNormal;
            // Every corner of a star has the same random values and an offset of the same length, so
            // they agree on where to move the star within its cell: off the lattice, no grid shows.
            vec3 across = normalize(cross(centre, abs(centre.y) < 0.9 * length(centre) ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0)));
            vec3 up = normalize(cross(across, centre));
            float reach = length(vertexNormal);
            centre += (across * (vertexTexCoord.y - 0.5) + up * (vertexTexCoord2.y - 0.5)) * reach * 2.5;
            float size = mix(_MinSize, _MaxSize, vertexTexCoord.x) * (0.3 + 0.7 * vertexTexCoord2.x) * 2.0;
            gl_Position = farAway(centre + vertexNormal * size);
            vColor = vertexColor;
            int corner = gl_VertexID % 3;
            vLocal = corner == 0 ? vec2(0.0, 2.0) : corner == 1 ? vec2(-1.7320508, -1.0) : vec2(1.7320508, -1.0);
            vBright = 0.35 + 0.65 * max(vertexTexCoord.y, vertexTexCoord2.y);
        }
        """, c_StarFragment);

    /// <summary>
    /// The three vertices of a star must carry the same lattice position, since the corner offset
    /// is made here and added in view space, which keeps the triangle facing the camera. With
    /// _CAMERASPACE_ON, a _Scale of 2 and a camera at x = 7, the lattice steps by floor(3.5 + 0.5)
    /// = 4 cells, so the vertex at 1 becomes cell 5 and its star sits around x = 10. Position, size
    /// and colour come from hashes of that absolute cell. The gradient is read at an explicit level
    /// because a vertex stage has no derivatives to pick one.
    /// </summary>
    public static readonly RaylibShaderSource Starfield3DProcedural = Mesh("_TS/SS/Starfield 3D Procedural", ["_CAMERASPACE_ON"], """
        uniform float _Size;
        uniform float _SizeNoise;
        uniform float _MinSize;
        uniform float _Scale;
        uniform vec4 _Offset1;
        uniform vec4 _Offset2;
        uniform vec4 _Offset3;
        uniform sampler2D _Gradient;
        out vec4 vColor;
        out vec2 vLocal;
        out float vBright;

        float cellHash(vec3 cell, vec4 offset) { return hash13(cell * 1.37 + offset.xyz) * 0.999 + fract(offset.w) * 0.001; }

        void main()
        {
            // Each lattice point is a cell; with camera space the lattice steps along with the camera by
            // whole cells, and the hash of the absolute cell keeps each star where it was in the world.
            vec3 cell = vertexPosition;
        #ifdef _CAMERASPACE_ON
            vec3 camera = (inverse(objectToView) * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
            cell += floor(camera / max(_Scale, 0.001) + 0.5);
        #endif
            vec3 jitter = vec3(cellHash(cell, _Offset1), cellHash(cell, _Offset2), cellHash(cell, _Offset3)) - 0.5;
            vec4 view = objectToView * vec4((cell + jitter) * _Scale, 1.0);
            float noise = cellHash(cell.zxy, _Offset2.wzyx);
            float size = max(_MinSize, _Size * mix(1.0, noise, _SizeNoise)) * 0.04 * _Scale;
            int corner = gl_VertexID % 3;
            vLocal = corner == 0 ? vec2(0.0, 2.0) : corner == 1 ? vec2(-1.7320508, -1.0) : vec2(1.7320508, -1.0);
            view.xy += vLocal * size;
            gl_Position = viewToClip * view;
            vColor = textureLod(_Gradient, vec2(cellHash(cell.yzx, _Offset3), 0.5), 0.0);
            vBright = 0.5 + 0.5 * noise;
        }
        """, """
        in vec4 vColor;
        in vec2 vLocal;
        in float vBright;
        uniform float _Opacity;

        void main()
        {
            float a = 1.0 - smoothstep(0.5, 1.0, length(vLocal));
            if (a <= 0.0) discard;
            writeColor(vec4(vColor.rgb * vBright, vColor.a * a * _Opacity));
        }
        """);

    /// <summary>
    /// Bind fills _Color from the tint it is given, not from the material, while _Color2 does come
    /// from the material and adds only its rgb. A density of 0.54 lies halfway and gives 0.5 before
    /// the power: a _Reach of 2 keeps 0.5, while 4 lowers it to 0.25, so larger values thin the
    /// fog. The lower limit keeps the exponent above zero, because pow(0, 0) is undefined in GLSL.
    /// </summary>
    private const string c_FogColour = """
        uniform vec4 _Color;
        uniform vec4 _Color2;
        uniform float _Opacity;
        uniform float _Reach;

        // Thin wisps where the noise is low, thick cloud where it is high; the reach sets how far they spread.
        vec4 fog(float density, float tint, float brightness)
        {
            float amount = pow(smoothstep(0.3, 0.78, density), max(_Reach, 0.01) * 0.5);
        #ifdef _MODE_FOG_DOUBLE
            vec3 colour = mix(_Color.rgb, _Color2.rgb, tint);
        #else
            vec3 colour = _Color.rgb;
        #endif
            return vec4(colour * brightness, amount * _Opacity * _Color.a);
        }
        """;

    /// <summary>
    /// Samples flat slices of the 3D noise at mesh positions, so a larger warp packs the pattern
    /// more tightly along its axis: x = 10 with _WarpX 2 and _OffsetX 1 samples at 10 * 2 * 0.35 +
    /// 1 = 8. The tint uses another slice, another scale and the seed's components in a different
    /// order, so the second colour does not simply follow the fog's thickness.
    /// </summary>
    public static readonly RaylibShaderSource Noise2D = Mesh("_TS/SS/Noise 2D", ["_MODE_FOG", "_MODE_FOG_DOUBLE"], """
        out vec2 vPos;

        void main()
        {
            vPos = vertexPosition.xy;
            gl_Position = viewToClip * (objectToView * vec4(vertexPosition, 1.0));
        }
        """, c_FogColour + "\n" + """
        in vec2 vPos;
        uniform float _WarpX;
        uniform float _WarpY;
        uniform float _OffsetX;
        uniform float _OffsetY;
        uniform vec4 _OffsetSeed;

        void main()
        {
            vec2 p = vPos * vec2(max(_WarpX, 0.01), max(_WarpY, 0.01)) * 0.35 + vec2(_OffsetX, _OffsetY);
            float density = fbm(vec3(p, 0.0) + seedShift(_OffsetSeed.xyz));
            float tint = fbm(vec3(p * 1.7, 3.0) + seedShift(_OffsetSeed.wzy));
            writeColor(fog(density, tint, 1.0));
        }
        """);

    /// <summary>
    /// The noise is sampled on a sphere of radius 2.2 / _Scale, so the shape of the mesh does not
    /// matter and no seam shows; a _Scale of 2 halves the radius and makes the clouds look larger.
    /// The direction is normalised per fragment because interpolation across a triangle shortens
    /// it. A _Brightness of 0 still leaves half of the colour.
    /// </summary>
    public static readonly RaylibShaderSource Noise3D = Mesh("_TS/SS/Noise 3D", ["_MODE_FOG", "_MODE_FOG_DOUBLE"], """
        out vec3 vDir;

        void main()
        {
            vDir = vertexPosition;
            gl_Position = farAway(vertexPosition);
        }
        """, c_FogColour + "\n" + """
        in vec3 vDir;
        uniform float _Scale;
        uniform float _Brightness;
        uniform vec4 _OffsetSeed;
        uniform vec4 _OffsetSeed2;

        void main()
        {
            vec3 p = normalize(vDir) * 2.2 / max(_Scale, 0.01);
            float density = fbm(p + seedShift(_OffsetSeed.xyz));
            float tint = fbm(p * 1.3 + seedShift(_OffsetSeed2.xyz));
            writeColor(fog(density, tint, 0.5 + _Brightness));
        }
        """);

    /// <summary>
    /// Uses real positions instead of farAway, because the fade needs the distance from the camera.
    /// Scaling z by 0.25 against 2.0 for x and y stretches the pattern eightfold along the tunnel.
    /// Two layers, each moved by its own offset, are multiplied, so fog shows where both are dense:
    /// 0.5 and 0.5 give 0.45. That value picks the gradient colour and also scales the alpha. At a
    /// distance equal to _Blackout the fade has dropped to about 0.37.
    /// </summary>
    public static readonly RaylibShaderSource Noise3DWarp = Mesh("_TS/SS/Noise 3D Warp", [], """
        out vec3 vPos;
        out float vDistance;

        void main()
        {
            vPos = vertexPosition;
            vec4 view = objectToView * vec4(vertexPosition, 1.0);
            vDistance = length(view.xyz);
            gl_Position = viewToClip * view;
        }
        """, """
        in vec3 vPos;
        in float vDistance;
        uniform vec4 _OffsetVector1;
        uniform vec4 _OffsetVector2;
        uniform float _Opacity;
        uniform float _Blackout;
        uniform float _NoiseScale1;
        uniform float _NoiseScale2;
        uniform sampler2D _Gradient;

        void main()
        {
            vec3 p = vec3(vPos.xy * 2.0, vPos.z * 0.25);
            float a = fbm(p * _NoiseScale1 + _OffsetVector1.xyz * 0.25);
            float b = fbm(p * _NoiseScale2 * 1.9 + _OffsetVector2.xyz * 0.25);
            float value = clamp(a * b * 1.8, 0.0, 1.0);
            vec4 colour = textureLod(_Gradient, vec2(value, 0.5), 0.0);
            // The far end of the tunnel fades into black.
            float fade = exp(-vDistance / max(_Blackout, 0.01));
            writeColor(vec4(colour.rgb, colour.a * value * fade * _Opacity));
        }
        """);

    /// <summary>
    /// The stars are drawn by the fragment stage, not by the mesh, which only supplies the tube.
    /// The tube is cut into 96 cells around and 3 per unit of length, and the third hash coordinate
    /// (5, 7, 1, 2) gives each cell separate random numbers. About 40% of the cells pass the first
    /// test. A _Warp of 0 leaves a dot round in cell units, and 1 makes it seven times as long.
    /// With _Bounds 20, streaks are full up to |z| = 7 and gone at 10.
    /// </summary>
    public static readonly RaylibShaderSource Starfield3DWarp = Mesh("_TS/SS/Starfield 3D Warp", [], """
        out vec3 vPos;
        out vec4 vColor;

        void main()
        {
            vPos = vertexPosition;
            vColor = vertexColor;
            gl_Position = viewToClip * (objectToView * vec4(vertexPosition, 1.0));
        }
        """, """
        in vec3 vPos;
        in vec4 vColor;
        uniform float _Opacity;
        uniform float _Size;
        uniform float _SizeNoise;
        uniform float _MinSize;
        uniform float _Warp;
        uniform float _Bounds;
        uniform float _Offset;

        void main()
        {
            // Cells around the tube and along it; the offset streams the pattern towards the viewer.
            float around = (atan(vPos.y, vPos.x) / 6.2831855 + 0.5) * 96.0;
            float along = (vPos.z + _Offset) * 3.0;
            vec2 cell = floor(vec2(around, along));
            vec2 inCell = fract(vec2(around, along)) - 0.5;
            // Most cells stay empty, so the streaks stand apart.
            if (hash13(vec3(cell, 5.0)) > 0.4) discard;
            float h = hash13(vec3(cell, 7.0));
            vec2 star = vec2(hash13(vec3(cell, 1.0)), hash13(vec3(cell, 2.0))) - 0.5;
            float size = max(_MinSize, _Size * mix(1.0, h, _SizeNoise)) * 0.18;
            vec2 d = (inCell - star * 0.6) / vec2(size, size * (1.0 + _Warp * 6.0));
            float a = 1.0 - smoothstep(0.3, 1.0, length(d));
            if (a <= 0.0) discard;
            float fade = 1.0 - smoothstep(0.35, 0.5, abs(vPos.z) / max(_Bounds, 0.01));
            writeColor(vec4(vColor.rgb * (0.5 + 0.5 * h), vColor.a * a * fade * _Opacity));
        }
        """);

    // Blits draw one quad over the whole target; coordinates run up from the bottom edge, as render
    // targets store their rows, and sources stored from the top are turned over.
    public const string BlitVertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform float flipV;
        out vec2 uv;

        void main()
        {
            uv = vec2(vertexTexCoord.x, flipV > 0.5 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Bind fills _MainTex from its own texture argument, not from the material. There is a single
    /// output, so blits write no bloom mask. The text ends without a line break, which is why its
    /// users add one.
    /// </summary>
    private const string c_BlitOutput = """
        in vec2 uv;
        uniform sampler2D _MainTex;
        layout(location = 0) out vec4 finalColor;
        """;

    /// <summary>
    /// With no keywords it compiles to one program. Alpha is copied along with the colour, and
    /// blending is replaced so that the target's old content does not show through.
    /// </summary>
    public static readonly RaylibShaderSource Copy = new("Hidden/Copy", [], BlitVertex,
        [c_BlitOutput + "\nvoid main() { finalColor = texture(_MainTex, uv); }"], [RaylibPassBlend.Replace]);

    /// <summary>
    /// Uniforms that a given pass does not use get no location, and Compile skips them, so the
    /// passes can share this block. In grade, _Offset is half a texel, from which the slice count
    /// follows: 1/64 gives n = 32, with a matching _Scale of 31/32. Blue 0.5 then lands at 15.5 and
    /// blends slices 15 and 16 equally, while blue 1 lands on 31, where s1 is held at the last
    /// slice. The half texel margin also keeps filtering in x from reading the neighbouring slice.
    /// Colours above 1 are cut to 1 before the lookup.
    /// </summary>
    private const string c_DualFilter = c_BlitOutput + "\n" + """
        uniform sampler2D _SourceTex;
        uniform sampler2D _ClutTex;
        uniform float _HalfPixelX;
        uniform float _HalfPixelY;
        uniform float _Scale;
        uniform float _Offset;
        uniform float _UpmostLuminance;
        uniform float _Exposure;
        uniform vec4 _BloomColor;
        uniform float _GlobalBloomStrength;

        vec2 halfPixel() { return vec2(_HalfPixelX, _HalfPixelY); }

        // The blurred mask back in the picture's units: the mask held luminance over the upmost one.
        vec3 bloom() { return texture(_MainTex, uv).r * _UpmostLuminance * _Exposure * _GlobalBloomStrength * _BloomColor.rgb; }

        // The lookup table is a strip of slices (the backend has no volume textures): the two slices
        // around the blue coordinate are read and blended.
        vec3 grade(vec3 c)
        {
            vec3 uvw = clamp(c, 0.0, 1.0) * _Scale + _Offset;
            float n = 1.0 / (2.0 * max(_Offset, 0.0001));
            float slice = uvw.z * n - 0.5;
            float s0 = floor(slice);
            float s1 = min(s0 + 1.0, n - 1.0);
            vec3 a = texture(_ClutTex, vec2((s0 + uvw.x) / n, uvw.y)).rgb;
            vec3 b = texture(_ClutTex, vec2((s1 + uvw.x) / n, uvw.y)).rgb;
            return mix(a, b, slice - s0);
        }
        """;

    /// <summary>
    /// Callers choose passes by index, so the order is fixed: 0 down, 1 up, 2 grading with bloom, 3
    /// grading alone, 4 bloom alone. The blends run parallel to it and must move with it; only the
    /// up pass adds. The tap weights total 8 going down and 12 going up, matching the divisors, so
    /// an evenly lit area keeps its value through each filter.
    /// </summary>
    public static readonly RaylibShaderSource DualFilterBloomHDR = new("DAVarov/PostPoccessing/DualFilterBloomHDR", [], BlitVertex,
    [
        // Down: the centre and four diagonal neighbours half a destination pixel away.
        c_DualFilter + "\n" + """
        void main()
        {
            vec2 h = halfPixel();
            vec4 sum = texture(_MainTex, uv) * 4.0;
            sum += texture(_MainTex, uv - h) + texture(_MainTex, uv + h);
            sum += texture(_MainTex, uv + vec2(h.x, -h.y)) + texture(_MainTex, uv - vec2(h.x, -h.y));
            finalColor = sum / 8.0;
        }
        """,
        // Up: a ring of eight taps, added onto the level's own content.
        c_DualFilter + "\n" + """
        void main()
        {
            vec2 h = halfPixel();
            vec4 sum = texture(_MainTex, uv + vec2(-h.x * 2.0, 0.0));
            sum += texture(_MainTex, uv + vec2(-h.x, h.y)) * 2.0;
            sum += texture(_MainTex, uv + vec2(0.0, h.y * 2.0));
            sum += texture(_MainTex, uv + vec2(h.x, h.y)) * 2.0;
            sum += texture(_MainTex, uv + vec2(h.x * 2.0, 0.0));
            sum += texture(_MainTex, uv + vec2(h.x, -h.y)) * 2.0;
            sum += texture(_MainTex, uv + vec2(0.0, -h.y * 2.0));
            sum += texture(_MainTex, uv + vec2(-h.x, -h.y)) * 2.0;
            finalColor = sum / 12.0;
        }
        """,
        c_DualFilter + "\nvoid main() { finalColor = vec4(grade(texture(_SourceTex, uv).rgb + bloom()), 1.0); }",
        c_DualFilter + "\nvoid main() { finalColor = vec4(grade(texture(_SourceTex, uv).rgb), 1.0); }",
        c_DualFilter + "\nvoid main() { finalColor = vec4(texture(_SourceTex, uv).rgb + bloom(), 1.0); }",
    ],
    [RaylibPassBlend.Replace, RaylibPassBlend.Add, RaylibPassBlend.Replace, RaylibPassBlend.Replace, RaylibPassBlend.Replace]);

    /// <summary>
    /// The argument of blur is the uv distance between taps and its direction, so one function
    /// serves both axes. The weights, counting the paired taps twice, add up to 1 and the blur
    /// neither brightens nor darkens. The texel size comes from the bound texture itself, so it
    /// follows each mip level without a property. What _Params holds depends on the pass that reads
    /// it.
    /// </summary>
    private const string c_MipBloom = c_BlitOutput + "\n" + """
        uniform sampler2D _MainTexLowMip;
        uniform sampler2D _Bloom;
        uniform vec4 _Params;
        uniform vec4 _Bloom_Params;

        vec2 texel() { return 1.0 / vec2(textureSize(_MainTex, 0)); }

        // Nine taps of a Gaussian along one axis.
        vec3 blur(vec2 step)
        {
            vec3 c = texture(_MainTex, uv).rgb * 0.227027;
            c += (texture(_MainTex, uv + step).rgb + texture(_MainTex, uv - step).rgb) * 0.1945946;
            c += (texture(_MainTex, uv + step * 2.0).rgb + texture(_MainTex, uv - step * 2.0).rgb) * 0.1216216;
            c += (texture(_MainTex, uv + step * 3.0).rgb + texture(_MainTex, uv - step * 3.0).rgb) * 0.054054;
            c += (texture(_MainTex, uv + step * 4.0).rgb + texture(_MainTex, uv - step * 4.0).rgb) * 0.016216;
            return c;
        }
        """;

    /// <summary>
    /// The passes are 0 prefilter, 1 horizontal blur, 2 vertical blur, 3 mix with the lower mip by
    /// _Params.x, and 4 the final sum, which adds in the shader and so still replaces its target.
    /// In the prefilter, with threshold 1 and knee 0.5, a brightness of 0.5 yields 0, 1 yields
    /// 0.125, and 1.5 yields 0.5, where the curve meets the plain difference. The horizontal step
    /// of two source texels equals one texel of a target half as wide.
    /// </summary>
    public static readonly RaylibShaderSource CameraBloomCopyURP = new("Custom/CameraBloomCopyURP", [], BlitVertex,
    [
        // Prefilter: what lies above the threshold, with a soft knee, clamped when a clamp is set.
        c_MipBloom + "\n" + """
        void main()
        {
            vec3 c = texture(_MainTex, uv).rgb;
            if (_Params.y > 0.0) c = min(c, vec3(_Params.y));
            float bright = max(c.r, max(c.g, c.b));
            float knee = _Params.w;
            float soft = clamp(bright - _Params.z + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 0.00001);
            c *= max(bright - _Params.z, soft) / max(bright, 0.00001);
            finalColor = vec4(c, 1.0);
        }
        """,
        c_MipBloom + "\nvoid main() { finalColor = vec4(blur(vec2(texel().x * 2.0, 0.0)), 1.0); }",
        c_MipBloom + "\nvoid main() { finalColor = vec4(blur(vec2(0.0, texel().y)), 1.0); }",
        c_MipBloom + "\nvoid main() { finalColor = vec4(mix(texture(_MainTex, uv).rgb, texture(_MainTexLowMip, uv).rgb, _Params.x), 1.0); }",
        c_MipBloom + "\nvoid main() { finalColor = vec4(texture(_MainTex, uv).rgb + texture(_Bloom, uv).rgb * _Bloom_Params.x * _Bloom_Params.yzw, 1.0); }",
    ],
    [RaylibPassBlend.Replace, RaylibPassBlend.Replace, RaylibPassBlend.Replace, RaylibPassBlend.Replace, RaylibPassBlend.Replace]);

    /// <summary>
    /// A source is reachable by name only when listed here; otherwise Find returns null for it.
    /// Names must be unique, as a later entry silently replaces an earlier one in the lookup. Each
    /// keyword doubles a source's variants, so CompileAll builds 8 programs for Starfield3D alone
    /// and 35 for the whole list.
    /// </summary>
    public static readonly RaylibShaderSource[] All =
    [
        Starfield2D, Starfield3D, Starfield3DProcedural, Noise2D, Noise3D, Noise3DWarp, Starfield3DWarp,
        Copy, DualFilterBloomHDR, CameraBloomCopyURP,
    ];
}
