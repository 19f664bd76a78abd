// Draws the 3D scene: meshes, world sprites and particles with one lit, fogged shader.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tarnholt.Platform;

/// <summary>Draws the 3D scene: mesh renderers, world sprites and particles, with one lit, fogged shader.
/// The world is left-handed (+x right, +y up, +z forward) and raylib is right-handed, so everything is drawn
/// mirrored in x (model · scale(−1, 1, 1), camera mirrored too). Opaque faces are culled from behind: a triangle
/// wound outward in the world comes out clockwise on screen through the mirror, so GL's "front" faces are the ones
/// culled (the back ones under a mirroring transform). Blended faces are drawn from both sides.</summary>
internal sealed unsafe class RaylibWorld : IDisposable
{
    // the light of flat faces is the same at their three corners, so it is worked out per vertex; fog stays per pixel
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec4 matParams;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragLight;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * texST.zw + texST.xy;
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            float len = length(normal);
            vec3 n = len > 1e-5 ? normal / len : vec3(0.0, 1.0, 0.0);
            float lambert = max(dot(n, -sunDir), 0.0);
            vec3 amb = ambient * mix(0.6, 1.0, n.y * 0.5 + 0.5);
            fragLight = matParams.y < 0.5 ? amb + sunColor * lambert + vec3(matParams.x) : vec3(1.0);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // matParams: x emission, y unlit, z fog, w blend (0 opaque, 1 alpha, 2 additive)
    const string FragmentShader = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragLight;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 matParams;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 camPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 c = base.rgb * fragLight;
            if (matParams.z > 0.5)
            {
                float f = clamp((distance(fragPos, camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
                c = mix(c, matParams.w > 1.5 ? vec3(0.0) : fogColor, f);
            }
            // opaque faces write no alpha test (an invisible opaque material is skipped before drawing instead)
            finalColor = vec4(c, matParams.w < 0.5 ? 1.0 : base.a);
        }
        """;

    /// <summary>
    /// Multiplied in after the world transform, so it flips the finished world position, not the
    /// mesh in its own space.
    /// </summary>
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    // rlgl's cull modes
    const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// The last mode sent to rlgl; -1 matches neither mode, so the first call gets through.
    /// </summary>
    int _cull = -1;

    /// <summary>Sets which of GL's faces are culled, when it changes.</summary>
    void Cull(int mode)
    {
        // Works only while rlgl's state matches _cull. Code that calls SetCullFace directly, as
        // DrawBare does, must leave the mode that Draw left.
        if (mode == _cull) return;
        _cull = mode;
        Rlgl.SetCullFace(mode);
    }
    /// <summary>
    /// A world vector mirrored in x. Positions and directions passed to raylib or the shader go
    /// through it, so that they agree with the mirrored geometry.
    /// </summary>
    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// What this world keeps on the GPU for one mesh. The mesh points here through its gpu field
    /// and this points back weakly, so the record in _meshes doesn't keep a dropped mesh alive.
    /// </summary>
    sealed class GpuMesh
    {
        /// <summary>
        /// Tells this world's copies from those of another one, whose GPU objects must not be used
        /// or freed here.
        /// </summary>
        public RaylibWorld owner;
        public WeakReference<Mesh> mesh;
        /// <summary>
        /// The mesh version last uploaded; a different number on the mesh makes Gpu upload again.
        /// </summary>
        public int version;
        public RL.Mesh[] parts = Array.Empty<RL.Mesh>();
        /// <summary>The one-part array kept for re-uploads of a changing mesh.</summary>
        public RL.Mesh[] single = Array.Empty<RL.Mesh>();
        /// <summary>
        /// Bounding sphere in the mesh's own space; Visible moves and scales it with the renderer.
        /// </summary>
        public Vector3 centre;
        public float radius;
        public bool warned;
    }

    sealed class GpuTexture
    {
        public RaylibWorld owner;
        public WeakReference<Texture> texture;
        public Texture2D tex;
    }

    /// <summary>
    /// One draw waiting to be sorted. For opaque items dist is the distance to the near side of the
    /// bounding sphere, for blended ones to its centre, and below zero it marks an on-top sprite.
    /// </summary>
    struct Item
    {
        public float dist;
        public Component renderer;
        public GpuMesh mesh;
        public Matrix4x4 world;
    }

    readonly RL.Shader _shader;
    /// <summary>
    /// A single raylib material reused for each draw: DrawMesh overwrites its first map's texture
    /// and colour just before drawing.
    /// </summary>
    RL.Material _mat;
    readonly int _locParams, _locTexST, _locSunDir, _locSunColor, _locAmbient, _locFogColor, _locFogRange, _locCamPos;
    readonly List<GpuMesh> _meshes = new();
    readonly List<GpuTexture> _textures = new();
    readonly List<Item> _transparent = new();
    readonly List<Item> _opaque = new();
    /// <summary>
    /// Kept in static fields so that sorting allocates no delegate each frame.
    /// </summary>
    static readonly Comparison<Item> NearFirst = (a, b) => a.dist.CompareTo(b.dist);
    static readonly Comparison<Item> FarFirst = (a, b) => b.dist.CompareTo(a.dist);
    readonly List<ParticleSystem> _particles = new();
    /// <summary>
    /// Raylib's own 1x1 texture wrapped in a struct. It isn't in _textures, so it is never unloaded
    /// as one of ours.
    /// </summary>
    readonly Texture2D _white;
    readonly Mesh _quad;
    readonly Material _defaultMaterial = new() { name = "default" };
    /// <summary>
    /// Scratch materials, this one and _fadeMaterial, refilled for each sprite or faded mesh. That
    /// works because DrawMesh reads them at once and keeps no reference.
    /// </summary>
    readonly Material _spriteMaterial = new() { name = "sprite", blend = BlendMode.Alpha };
    readonly Material _fadeMaterial = new() { name = "faded", blend = BlendMode.Alpha };
    int _frames;
    bool _disposed;

    // camera of the frame being drawn (world space, left-handed)
    Vector3 _camPos, _camFwd, _camRight, _camUp;
    /// <summary>
    /// Half-extents of the view at distance 1. Draw sets them and Visible tests against them.
    /// </summary>
    float _near, _far, _tanY, _tanX;

    /// <summary>Draw calls issued in the last frame (mesh parts).</summary>
    public int drawCalls;
    /// <summary>The overdraw view: pixels written per layer (null when it is off).</summary>
    public PixelLayers pixels;

    public RaylibWorld()
    {
        _shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        // Raylib hands back its default shader when ours can't be built, so comparing ids reveals
        // the failure; drawing goes on without light and fog.
        if (_shader.Id == Rlgl.GetShaderIdDefault()) Log.Info("render: the lit shader did not compile; drawing with raylib's default shader");
        _mat = LoadMaterialDefault();
        _mat.Shader = _shader;
        _locParams = GetShaderLocation(_shader, "matParams");
        _locTexST = GetShaderLocation(_shader, "texST");
        _locSunDir = GetShaderLocation(_shader, "sunDir");
        _locSunColor = GetShaderLocation(_shader, "sunColor");
        _locAmbient = GetShaderLocation(_shader, "ambient");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogRange = GetShaderLocation(_shader, "fogRange");
        _locCamPos = GetShaderLocation(_shader, "camPos");
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // a unit quad in the local x/y plane, facing -z
        _quad = new Mesh
        {
            name = "sprite quad",
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            colors = new[] { Color32.White, Color32.White, Color32.White, Color32.White },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }

    public static RL.Color ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);
    static Vector3 Rgb(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    // ---------------------------------------------------------------- resources

    GpuMesh Gpu(Mesh m)
    {
        // Finds or makes the GPU copy. A current copy is returned as it is, an outdated one is
        // unloaded and filled again in the same record, and a mesh without one, or with another
        // world's, gets a new record.
        if (m.gpu is GpuMesh g && g.owner == this)
        {
            if (g.version == m.version) return g;
            // Has to come before Upload, which replaces the parts array and with it the only
            // handles to the old buffers.
            UnloadParts(g);
        }
        else
        {
            g = new GpuMesh { owner = this, mesh = new WeakReference<Mesh>(m) };
            _meshes.Add(g);
            m.gpu = g;
        }
        g.version = m.version;
        Upload(m, g);
        return g;
    }

    void Upload(Mesh m, GpuMesh g)
    {
        int n = m.vertices?.Length ?? 0;
        // The radius is half the diagonal of the bounding box, so a 2 by 2 by 2 box gives about
        // 1.73. It may be larger than needed but never cuts a corner off.
        var (mn, mx) = m.Bounds();
        g.centre = (mn + mx) * 0.5f;
        g.radius = (mx - mn).Length() * 0.5f;
        // A mesh without vertices gets no parts, and Draw skips it on that.
        if (n == 0) { g.parts = Array.Empty<RL.Mesh>(); return; }
        // An attribute counts only if it has one entry per vertex. Otherwise Part uses a default,
        // which also keeps it from reading past a shorter array.
        bool hasN = m.normals != null && m.normals.Length == n;
        bool hasUv = m.uv != null && m.uv.Length == n;
        bool hasC = m.colors != null && m.colors.Length == n;
        // the usual mesh fits 16-bit indices as it is: one part, its own numbering, nothing allocated here
        if (FitsOnePart(n, m.triangles))
        {
            if (g.single.Length != 1) g.single = new RL.Mesh[1];
            // Indices left over from an incomplete triangle are cut off: 8 indices give 6, two
            // triangles.
            g.single[0] = Part(m, null, m.triangles, m.triangles.Length - m.triangles.Length % 3, n, hasN, hasUv, hasC);
            g.parts = g.single;
            return;
        }
        // Split deals with the rest: too many vertices, indices out of range or no triangles. It
        // may return no parts at all, and the mesh is then not drawn.
        var split = MeshChunks.Split(n, m.triangles, out int dropped);
        if (!g.warned && (dropped > 0 || split.Count > 1))
        {
            g.warned = true; // once per mesh, however often it changes
            if (dropped > 0) Log.Info($"render: mesh \"{m.name}\" has {dropped} triangles with indices outside its {n} vertices; they are left out");
            if (split.Count > 1) Log.Info($"render: mesh \"{m.name}\" has {n} vertices, more than 16-bit indices reach; drawn in {split.Count} parts");
        }
        var parts = new RL.Mesh[split.Count];
        for (int p = 0; p < split.Count; p++)
        {
            var part = split[p];
            parts[p] = Part(m, part.vertices, null, part.indices.Length, part.vertices.Length, hasN, hasUv, hasC, part.indices);
        }
        g.parts = parts;
    }

    /// <summary>
    /// Checks each index that will be used, because Part casts them to 16 bits unchecked on this
    /// path.
    /// </summary>
    static bool FitsOnePart(int n, int[] triangles)
    {
        if (n > MeshChunks.MaxVertices || triangles == null || triangles.Length < 3) return false;
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both -1 and an index at or past n.
        for (int i = 0; i < triangles.Length - triangles.Length % 3; i++)
            if ((uint)triangles[i] >= (uint)n) return false;
        return true;
    }

    /// <summary>One GPU part: vertices <paramref name="vertices"/> of the mesh (all of them when null) and its
    /// triangles, from <paramref name="indices16"/> or, for the whole mesh, straight from <paramref name="triangles"/>.</summary>
    static RL.Mesh Part(Mesh m, int[] vertices, int[] triangles, int indexCount, int vc, bool hasN, bool hasUv, bool hasC, ushort[] indices16 = null)
    {
        // Allocated with raylib's MemAlloc because UnloadMesh frees these pointers with raylib's
        // own allocator; managed or other memory would break there.
        var rm = new RL.Mesh
        {
            VertexCount = vc,
            TriangleCount = indexCount / 3,
            Vertices = (float*)MemAlloc((uint)(vc * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vc * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vc * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(vc * 4)),
            Indices = (ushort*)MemAlloc((uint)(indexCount * sizeof(ushort))),
        };
        for (int i = 0; i < vc; i++)
        {
            // Maps the part's vertex to the mesh's. If vertices[0] is 70000, vertex 0 of the part
            // is copied from 70000 and its 16-bit index stays 0.
            int s = vertices == null ? i : vertices[i];
            var v = m.vertices[s];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            // Missing normals point up, missing texture coordinates are 0 and missing colours
            // white, so the shader gets each attribute it reads.
            var nn = hasN ? m.normals[s] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = hasUv ? m.uv[s] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            var c = hasC ? m.colors[s] : Color32.White;
            rm.Colors[i * 4] = c.r; rm.Colors[i * 4 + 1] = c.g; rm.Colors[i * 4 + 2] = c.b; rm.Colors[i * 4 + 3] = c.a;
        }
        if (indices16 != null) for (int i = 0; i < indexCount; i++) rm.Indices[i] = indices16[i];
        else for (int i = 0; i < indexCount; i++) rm.Indices[i] = (ushort)triangles[i];
        // False asks for static buffers: a changed mesh isn't updated in place but unloaded and
        // uploaded anew.
        UploadMesh(ref rm, false);
        return rm;
    }

    static void UnloadParts(GpuMesh g)
    {
        foreach (var p in g.parts) UnloadMesh(p); // frees the CPU copies (allocated with MemAlloc) and the GPU buffers
        // Leaves no handles behind, so a second call can't free the same buffers again.
        g.parts = Array.Empty<RL.Mesh>();
    }

    /// <summary>The GPU copy of a texture. Rows are uploaded bottom row first, so v = 0 is the bottom of the picture
    /// (pixel row 0 is its top).</summary>
    public Texture2D Tex(Texture t)
    {
        // A texture without usable pixels is drawn white; the length test also keeps the row copy
        // below inside the array.
        if (t == null || t.pixels == null || t.width <= 0 || t.height <= 0 || t.pixels.Length < t.width * t.height) return _white;
        // The pixels aren't compared here. A change to them shows up only once the texture's gpu
        // field no longer points to this copy.
        if (t.gpu is GpuTexture g && g.owner == this) return g.tex;
        var flipped = new Color32[t.width * t.height];
        // Swaps the rows top to bottom: with a height of 4, row 3 of the source lands in row 0 and
        // row 0 in row 3.
        for (int y = 0; y < t.height; y++)
            Array.Copy(t.pixels, (t.height - 1 - y) * t.width, flipped, y * t.width, t.width);
        Texture2D tex;
        // Pinned only for the upload. The image borrows the managed array, so it must not be
        // passed to UnloadImage.
        fixed (Color32* p = flipped)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        SetTextureWrap(tex, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        SetTextureFilter(tex, t.filter ? TextureFilter.Bilinear : TextureFilter.Point);
        g = new GpuTexture { owner = this, texture = new WeakReference<Texture>(t), tex = tex };
        _textures.Add(g);
        t.gpu = g;
        return tex;
    }

    /// <summary>
    /// Lets RaylibUi draw plain colours through the same textured path.
    /// </summary>
    public uint WhiteId => _white.Id;

    /// <summary>Free GPU copies whose meshes and textures are gone.</summary>
    void CollectGarbage()
    {
        // Runs backwards, so removing an entry doesn't shift those still to be visited.
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var g = _meshes[i];
            // A copy is kept only if its mesh is alive and still points to it. If the mesh has
            // moved on to another record, this one can't be reached and is freed.
            if (g.mesh.TryGetTarget(out var m) && m.gpu == g) continue;
            UnloadParts(g);
            _meshes.RemoveAt(i);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var g = _textures[i];
            if (g.texture.TryGetTarget(out var t) && t.gpu == g) continue;
            UnloadTexture(g.tex);
            _textures.RemoveAt(i);
        }
    }

    // ---------------------------------------------------------------- the frame

    public void Draw(Engine e, int width, int height)
    {
        drawCalls = 0;
        // Every 600 frames, about ten seconds at 60 frames a second. Freeing happens here, on the
        // drawing thread, because GPU objects need the thread that holds the GL context.
        if (++_frames % 600 == 0) CollectGarbage();
        var cam = Camera.main;
        // Cleared even without a camera, so that the previous picture doesn't stay on screen.
        ClearBackground(ToRl(cam != null ? cam.backgroundColor : RenderSettings.skyHorizon));
        if (cam == null || width <= 0 || height <= 0) return;

        var tr = cam.transform;
        _camPos = tr.position; _camFwd = tr.forward; _camRight = tr.right; _camUp = tr.up;
        // Near stays above 0 and far beyond near; equal or zero planes would make the projection
        // divide by zero.
        _near = MathF.Max(0.001f, cam.nearClipPlane);
        _far = MathF.Max(_near + 0.01f, cam.farClipPlane);
        // Towards 180 degrees the tangent below grows without limit, hence the clamp.
        float fov = Math.Clamp(cam.fieldOfView, 1f, 179f);
        _tanY = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        // The field of view is vertical and the width follows from the aspect. At 60 degrees and
        // 16:9, _tanY is about 0.577 and _tanX about 1.026.
        _tanX = _tanY * width / height;

        // Must precede BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(_near, _far);
        var c3 = new Camera3D { Position = M(_camPos), Target = M(_camPos + _camFwd), Up = M(_camUp), FovY = fov, Projection = CameraProjection.Perspective };
        BeginMode3D(c3);
        // Starts a new recording with this frame's camera and background; DrawMesh then adds its
        // draws to _bare.
        if (_recordBare) { _bare.Clear(); _bareCam = c3; _bareClear = ToRl(cam != null ? cam.backgroundColor : RenderSettings.skyHorizon); }
        Rlgl.EnableBackfaceCulling();
        Cull(CullFront);

        // Normalising a zero vector would give NaN and spoil all lighting, so a missing direction
        // becomes straight down.
        var sun = RenderSettings.sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(RenderSettings.sunDirection) : -Vector3.UnitY;
        // The shader works in mirrored space, so the sun's direction and the camera's position go
        // through M while colours and distances don't.
        SetShaderValue(_shader, _locSunDir, M(sun), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locSunColor, Rgb(RenderSettings.sunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, Rgb(RenderSettings.ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogColor, Rgb(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogRange, new Vector2(RenderSettings.fogStart, RenderSettings.fogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _locCamPos, M(_camPos), ShaderUniformDataType.Vec3);

        _transparent.Clear();
        _opaque.Clear();
        _particles.Clear();
        var comps = e.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Only live, enabled components are drawn; the three lists are filled anew each frame,
            // so nothing has to be removed when one goes away.
            if (c.destroyed || !c.enabled || !c.gameObject.Live) continue;
            switch (c)
            {
                // An opaque material with an alpha below 3 isn't queued at all. The shader writes
                // alpha 1 for opaque faces, so it would show up solid instead of invisible.
                case MeshRenderer mr when mr.mesh != null:
                {
                    var g = Gpu(mr.mesh);
                    // The continue belongs to the for loop, not the switch, so it goes on to the
                    // next component.
                    if (g.parts.Length == 0) continue;
                    var world = mr.transform.localToWorldMatrix;
                    if (!Visible(g, world, out float dist)) continue;
                    var mat = mr.material ?? _defaultMaterial;
                    // opaque faces near to far, so that the depth test turns away what they hide before it is shaded;
                    // a background (the sky) after all of them; a faded renderer is blended with the see-through ones
                    if (mat.blend == BlendMode.Opaque && mr.alpha >= 1f) { if (mat.color.a >= 3) _opaque.Add(new Item { dist = mat.background ? float.MaxValue : dist - g.radius * MaxScale(world), renderer = mr, mesh = g, world = world }); }
                    else if (mr.alpha <= 0f) continue;
                    else _transparent.Add(new Item { dist = dist, renderer = mr, mesh = g, world = world });
                    break;
                }
                case SpriteRenderer sr:
                {
                    if (sr.size.X == 0 || sr.size.Y == 0 || sr.color.a == 0) continue;
                    // Sprites share one unit quad. The size is applied before the object's own
                    // transform, so a sprite of 2 by 1 under a scale of 3 measures 6 by 3.
                    var g = Gpu(_quad);
                    var world = Matrix4x4.CreateScale(sr.size.X, sr.size.Y, 1f) * sr.transform.localToWorldMatrix;
                    if (!Visible(g, world, out float dist)) continue;
                    // on-top sprites (the pedals) come last, in front of everything
                    _transparent.Add(new Item { dist = sr.onTop ? -1f - dist : dist, renderer = sr, mesh = g, world = world });
                    break;
                }
                case ParticleSystem ps when ps.particleCount > 0:
                    _particles.Add(ps);
                    break;
            }
        }

        // The key is the near side of the bounding sphere: a distance of 10, a radius of 2 and a
        // scale of 1.5 give 7. Backgrounds carry float.MaxValue and so come last, where the depth
        // test leaves them only the uncovered pixels.
        _opaque.Sort(NearFirst);
        foreach (var it in _opaque)
        {
            var mr = (MeshRenderer)it.renderer;
            DrawMesh(it.mesh, mr.material ?? _defaultMaterial, it.world, mr);
        }

        if (_transparent.Count > 0)
        {
            // Blending depends on order, so the farthest goes first and nearer ones are laid over
            // it.
            _transparent.Sort(FarFirst);
            // Rlgl draws batched vertices with the state in force when the batch is flushed, so
            // whatever is waiting has to go out before depth and culling change.
            Rlgl.DrawRenderBatchActive();
            // Depth is still tested, so opaque things hide blended ones, but not written, so
            // blended ones don't cut holes into each other.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            // No item here ends up with an opaque material, since an opaque one arrives only when
            // faded and is switched to Alpha. The first item therefore always sets a blend mode.
            var mode = BlendMode.Opaque;
            bool depthOff = false;
            foreach (var it in _transparent)
            {
                // On-top sprites carry -1 - dist, below zero at any distance, so the sort puts
                // them after all others. From the first of them on the depth test stays off.
                if (it.dist < 0 && !depthOff) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); depthOff = true; }
                Material mat;
                if (it.renderer is SpriteRenderer sr)
                {
                    mat = _spriteMaterial;
                    mat.color = sr.color;
                    mat.mainTexture = sr.sprite?.texture;
                    mat.unlit = sr.unlit;
                }
                else
                {
                    var mr = (MeshRenderer)it.renderer;
                    mat = mr.material ?? _defaultMaterial;
                    if (mr.alpha < 1f)
                    {
                        // faded: the shared material's look, blended at the renderer's alpha
                        _fadeMaterial.CopyFrom(mat);
                        // The material's alpha times the renderer's: 200 at 0.5 gives 100. It is
                        // set on the scratch copy, as other renderers may share the original.
                        _fadeMaterial.color = mat.color.WithAlpha((byte)Math.Clamp((int)MathF.Round(mat.color.a * mr.alpha), 0, 255));
                        // An additive material stays additive when faded; only an opaque one has
                        // to change to be blended at all.
                        if (mat.blend == BlendMode.Opaque) _fadeMaterial.blend = BlendMode.Alpha;
                        mat = _fadeMaterial;
                    }
                }
                if (mat.blend != mode)
                {
                    mode = mat.blend;
                    BeginBlendMode(mode == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                }
                DrawMesh(it.mesh, mat, it.world, it.renderer);
            }
            EndBlendMode();
            if (depthOff) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
            // Lets go of the last sprite's texture. This strong reference would otherwise keep it
            // alive and CollectGarbage from freeing its GPU copy.
            _spriteMaterial.mainTexture = null;
        }

        // Particles come after the sorted list and aren't sorted themselves: adding light gives
        // the same result in any order.
        if (_particles.Count > 0)
        {
            pixels?.Begin("particles");
            DrawParticles();
            pixels?.End();
        }

        // Flushed while the 3D state still holds; the lines after it restore depth writing and
        // leave culling off and set to back faces for the 2D drawing that follows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Cull(CullBack);
        EndMode3D();
    }

    /// <summary>
    /// The longest of the transform's three axis rows. A scale of (1, 3, 2) gives 3, so a sphere
    /// grown by it still encloses a mesh stretched unevenly.
    /// </summary>
    static float MaxScale(Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>Bounding sphere against the view frustum; also the view distance of its centre.</summary>
    bool Visible(GpuMesh g, Matrix4x4 world, out float dist)
    {
        var c = Vector3.Transform(g.centre, world);
        // The small margin keeps flat or tiny meshes from flickering at the edge through rounding.
        float r = g.radius * MaxScale(world) + 1e-3f;
        var d = c - _camPos;
        dist = d.Length();
        // The offset in camera axes: z is the depth along the view, x and y the sideways distances
        // that the side planes limit.
        float z = Vector3.Dot(d, _camFwd), x = Vector3.Dot(d, _camRight), y = Vector3.Dot(d, _camUp);
        // Out only if the whole sphere lies before the near plane or beyond the far one; one that
        // straddles a plane is drawn.
        if (z + r < _near || z - r > _far) return false;
        // side planes: |x| - z·tan ≤ r·sqrt(1 + tan²)
        if (MathF.Abs(x) - z * _tanX > r * MathF.Sqrt(1f + _tanX * _tanX)) return false;
        // With _tanY = 1, z = 10 and r = 1 the sphere stays visible up to |y| = 10 + 1.41. The
        // root turns the distance at right angles to the slanted plane into one along y.
        if (MathF.Abs(y) - z * _tanY > r * MathF.Sqrt(1f + _tanY * _tanY)) return false;
        return true;
    }

    /// <summary>
    /// Draws each part of a mesh with one material. The uniforms are set before each mesh and stay
    /// in the shader afterwards, so all of them have to be written, even those at their defaults.
    /// </summary>
    void DrawMesh(GpuMesh g, Material mat, Matrix4x4 world, Component renderer = null)
    {
        var tex = mat.mainTexture != null ? Tex(mat.mainTexture) : _white;
        // Map 0 is raylib's diffuse slot, which feeds texture0 and colDiffuse in the fragment
        // shader.
        _mat.Maps[0].Texture = tex;
        _mat.Maps[0].Color = ToRl(mat.color);
        float blend = mat.blend switch { BlendMode.Alpha => 1f, BlendMode.Additive => 2f, _ => 0f };
        // The order must match matParams in the shaders: emission, unlit, fog, blend. Fog needs
        // both the material's and the scene's switch.
        SetShaderValue(_shader, _locParams, new Vector4(mat.emission, mat.unlit ? 1f : 0f, mat.fog && RenderSettings.fog ? 1f : 0f, blend), ShaderUniformDataType.Vec4);
        // Offset in x and y, scale in z and w, as the vertex shader reads them; without a texture
        // they leave the coordinates unchanged.
        var st = mat.mainTexture != null ? new Vector4(mat.mainTextureOffset.X, mat.mainTextureOffset.Y, mat.mainTextureScale.X, mat.mainTextureScale.Y) : new Vector4(0, 0, 1, 1);
        SetShaderValue(_shader, _locTexST, st, ShaderUniformDataType.Vec4);
        // System.Numerics is row-vector; raylib's matrices are column-vector, hence the transpose
        var model = Matrix4x4.Transpose(world * Mirror);
        // a mirroring transform turns the winding over once more
        int cull = world.GetDeterminant() < 0f ? CullBack : CullFront;
        // Blended meshes are drawn with culling off, so the mode is left alone for them. A
        // transform scaled by (-1, 1, 1) has determinant -1 and gets CullBack.
        if (mat.blend == BlendMode.Opaque) Cull(cull);
        foreach (var p in g.parts)
        {
            if (pixels != null) pixels.Begin(renderer);
            Raylib.DrawMesh(p, _mat, model); drawCalls++;
            if (pixels != null) pixels.End();
            // Copies the part's handles, not its geometry, so the record can be replayed only
            // while the mesh's buffers are still loaded.
            if (_recordBare) _bare.Add(new BareDraw { mesh = p, tex = tex, color = _mat.Maps[0].Color, param = new Vector4(mat.emission, mat.unlit ? 1f : 0f, mat.fog && RenderSettings.fog ? 1f : 0f, blend), st = st, model = model, blend = mat.blend, cull = cull });
        }
    }

    /// <summary>All particles as camera-facing quads in one additive batch.</summary>
    void DrawParticles()
    {
        // Sets its own depth and blend state, after a flush, because Draw may arrive here with or
        // without blended meshes before it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(RL.BlendMode.Additive);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_white.Id);
        foreach (var ps in _particles)
        {
            foreach (ref readonly var p in ps.Particles)
            {
                // The share of life gone picks the colour: age 1 of 4 gives 0.25. A life of 0 or
                // less counts as over and takes the end colour, which avoids a division by zero.
                float t = p.life > 0 ? p.age / p.life : 1f;
                var col = Color32.Lerp(ps.startColor, ps.endColor, t);
                if (col.a == 0) continue;
                float s = p.size * 0.5f;
                // Half the size along the camera's own axes, so the quad faces the viewer
                // whichever way the camera is turned.
                var r = _camRight * s;
                var u = _camUp * s;
                Rlgl.Color4ub(col.r, col.g, col.b, col.a);
                Vertex(p.pos - r - u, 0, 0);
                Vertex(p.pos + r - u, 1, 0);
                Vertex(p.pos + r + u, 1, 1);
                Vertex(p.pos - r + u, 0, 1);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The batch must be drawn before EndBlendMode, while additive blending is still on.
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        // Counts as one, however many particle systems went into the batch.
        drawCalls++;
    }

    /// <summary>
    /// These vertices go through no model matrix, so the mirroring in x is done here by hand.
    /// </summary>
    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(-p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- measuring: the same meshes through bare calls

    struct BareDraw { public RL.Mesh mesh; public Texture2D tex; public RL.Color color; public Vector4 param, st; public Matrix4x4 model; public BlendMode blend; public int cull; }
    /// <summary>
    /// Draws in the order Draw made them, opaque first. DrawBare relies on this, as it turns
    /// culling off at the first blended draw and not on again.
    /// </summary>
    readonly List<BareDraw> _bare = new();
    bool _recordBare;
    /// <summary>
    /// The camera is already mirrored, so the replay passes it to raylib unchanged.
    /// </summary>
    Camera3D _bareCam;
    RL.Color _bareClear;

    /// <summary>Keep the mesh draws of the next frame drawn.</summary>
    public void RecordBare(bool on) => _recordBare = on;
    public int BareDraws => _bare.Count;

    /// <summary>Draw the kept meshes with plain raylib calls, with the game's shader and uniforms, nothing else
    /// (into whatever is being drawn: the window, or the scene's picture at a render scale).</summary>
    public void DrawBare()
    {
        // Sets only what was recorded per mesh. Sun, ambient, fog and camera uniforms are still in
        // the shader from the last Draw, which therefore has to come first.
        ClearBackground(_bareClear);
        BeginMode3D(_bareCam);
        Rlgl.EnableBackfaceCulling();
        var mode = BlendMode.Opaque;
        foreach (var d in _bare)
        {
            if (d.blend != mode)
            {
                if (mode != BlendMode.Opaque) EndBlendMode();
                else Rlgl.DisableBackfaceCulling();
                mode = d.blend;
                if (mode != BlendMode.Opaque) BeginBlendMode(mode == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            }
            // Goes to rlgl directly, past the check in Cull, so _cull isn't updated here.
            if (mode == BlendMode.Opaque) Rlgl.SetCullFace(d.cull);
            _mat.Maps[0].Texture = d.tex;
            _mat.Maps[0].Color = d.color;
            SetShaderValue(_shader, _locParams, d.param, ShaderUniformDataType.Vec4);
            SetShaderValue(_shader, _locTexST, d.st, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(d.mesh, _mat, d.model);
        }
        if (mode != BlendMode.Opaque) EndBlendMode();
        Rlgl.DisableBackfaceCulling();
        // Ends in the mode that Draw ends in, which keeps _cull true for the next frame.
        Rlgl.SetCullFace(CullBack);
        EndMode3D();
    }

    public void Dispose()
    {
        // The flag makes a second call harmless; the shader and the material's memory may be
        // released only once.
        if (_disposed) return;
        _disposed = true;
        foreach (var g in _meshes)
        {
            UnloadParts(g);
            // Cleared so that the mesh doesn't hold on to a dead record, but only if it still
            // points to ours and not to another world's.
            if (g.mesh.TryGetTarget(out var m) && m.gpu == g) m.gpu = null;
        }
        _meshes.Clear();
        foreach (var g in _textures)
        {
            UnloadTexture(g.tex);
            if (g.texture.TryGetTarget(out var t) && t.gpu == g) t.gpu = null;
        }
        _textures.Clear();
        // UnloadMaterial also unloads the textures in its maps, except raylib's default one. The
        // last texture drawn was unloaded above, so it is swapped for the white one to avoid
        // freeing it twice.
        _mat.Maps[0].Texture = _white;
        UnloadMaterial(_mat); // also unloads the shader
    }
}
