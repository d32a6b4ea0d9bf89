/*
 * Draw renders one frame from the registry: pending uploads, then the sky or a plain clear, opaque
 * meshes, transparent meshes and last the billboards, which are tested against the depth the
 * opaque meshes left. DrawRenderer picks a level of detail, gets its GPU copy from Upload, culls
 * it and issues the draw. It relies on the frustum, eye and settings fields that Draw fills first.
 * Uploads are cached on Mesh.backendHandle and listed in _gpuMeshes until Forget, UnloadUnused or
 * Dispose frees them. An attached DrawList receives the same draws for Replay.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Draws the 3D part of <see cref="RenderRegistry"/>: sky, lit meshes with fog and billboards.
/// Our world is left-handed and OpenGL's is right-handed, so the view mirrors Z (and the
/// culled side of triangles is swapped to match).
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// The flat outputs take their value from a triangle's last vertex, OpenGL's default, and the
    /// vertex sharing in Upload depends on that. The normal goes in with w = 0, so no translation
    /// reaches it.
    /// </summary>
    const string MeshVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        flat out vec3 fragNormal;
        flat out vec4 fragColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit meshes skip the fog as well as the light. Fog grows linearly with distance from the
    /// camera: with start 50 and end 200, a point 125 away is half fog. Alpha is left as the tint
    /// and vertex colour made it.
    /// </summary>
    const string MeshFs = """
        #version 330
        in vec3 fragWorld;
        flat in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams; // start, end, on
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * tint;
            vec3 c = base.rgb;
            if (unlit < 0.5) {
                vec3 n = normalize(fragNormal);
                float d = max(dot(n, -lightDir), 0.0);
                c = base.rgb * (ambient + lightColor * d);
                if (fogParams.z > 0.5) {
                    float dist = length(fragWorld - camPos);
                    float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                    c = mix(c, fogColor, f);
                }
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// raylib's batch supplies mvp when it draws the rectangle; the fragment shader works from the
    /// pixel's position alone.
    /// </summary>
    const string SkyVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Rebuilds the view ray of each pixel from the camera's axes, so no sky geometry is needed.
    /// Above the horizon the colour climbs to skyTop; below it, it reaches the below colour once
    /// the ray's y falls to -1/6. view.xy must be the size of the target in pixels, since
    /// gl_FragCoord is divided by it.
    /// </summary>
    const string SkyFs = """
        #version 330
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camFwd;
        uniform vec4 view; // width, height, tan(fov/2), aspect
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 below;
        out vec4 finalColor;
        void main() {
            vec2 ndc = gl_FragCoord.xy / view.xy * 2.0 - 1.0;
            vec3 d = normalize(camFwd + ndc.x * view.z * view.w * camRight + ndc.y * view.z * camUp);
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.55))
                                : mix(skyHorizon, below, clamp(-d.y * 6.0, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;

    readonly Shader _mesh, _sky;
    /// <summary>
    /// Looked up once in the constructor. A name the shader lacks gives -1, which OpenGL ignores
    /// when a value is set.
    /// </summary>
    readonly int _locMvp, _locModel, _locNormal, _locTint, _locLightDir, _locLightColor, _locAmbient, _locCamPos, _locFogColor, _locFogParams, _locUnlit;
    readonly int _locSkyRight, _locSkyUp, _locSkyFwd, _locSkyView, _locSkyTop, _locSkyHorizon, _locSkyBelow;
    /// <summary>
    /// Holds each upload still to be freed, including empty ones that own nothing on the GPU. It
    /// also keeps the Mesh objects alive until they are removed.
    /// </summary>
    readonly List<(Mesh mesh, GpuMesh gpu)> _gpuMeshes = new();
    readonly HashSet<Mesh> _inUse = new();
    /// <summary>
    /// Refilled by each Draw and drawn in registry order, after the opaque meshes.
    /// </summary>
    readonly List<MeshRenderer> _transparent = new(64);
    readonly Texture2D _puff;
    readonly EngineLog _log;

    /// <summary>Draw calls issued for meshes last frame (bench and tests of batching).</summary>
    public int MeshDrawCalls { get; private set; }
    public int BillboardQuads { get; private set; }
    /// <summary>Vertices submitted last frame: mesh vertices (indices for indexed meshes) and four a billboard.</summary>
    public int VerticesDrawn { get; private set; }
    /// <summary>The part of <see cref="VerticesDrawn"/> that went to pieces of ground (renderers with levels of their own).</summary>
    public int GroundVerticesDrawn { get; private set; }
    /// <summary>Renderers left out last frame because their bounds lie outside the view.</summary>
    public int CulledRenderers { get; private set; }
    /// <summary>Batches the renderer flushed for the sky and billboards last frame (each at least one draw call).</summary>
    public int BatchFlushes { get; private set; }

    /// <summary>When set, every mesh draw of a frame is written here as it is issued (the bench replays it).</summary>
    internal DrawList? recorder;

    /// <summary>
    /// Needs an open window, because shaders and textures can only be made with a live OpenGL
    /// context.
    /// </summary>
    public SceneRenderer(EngineLog log)
    {
        _log = log;
        _mesh = RL.LoadShaderFromMemory(MeshVs, MeshFs);
        _sky = RL.LoadShaderFromMemory(SkyVs, SkyFs);
        // When compiling fails raylib may hand back its default shader instead of 0, so both ids
        // are checked. The error is only logged and construction goes on.
        if (_mesh.Id == 0 || _mesh.Id == Rlgl.GetShaderIdDefault()) log.Error("The mesh shader did not compile; see the raylib lines above.");
        _locMvp = Loc(_mesh, "mvp"); _locModel = Loc(_mesh, "matModel"); _locNormal = Loc(_mesh, "matNormal");
        _locTint = Loc(_mesh, "tint"); _locLightDir = Loc(_mesh, "lightDir"); _locLightColor = Loc(_mesh, "lightColor");
        _locAmbient = Loc(_mesh, "ambient"); _locCamPos = Loc(_mesh, "camPos"); _locFogColor = Loc(_mesh, "fogColor");
        _locFogParams = Loc(_mesh, "fogParams"); _locUnlit = Loc(_mesh, "unlit");
        _locSkyRight = Loc(_sky, "camRight"); _locSkyUp = Loc(_sky, "camUp"); _locSkyFwd = Loc(_sky, "camFwd");
        _locSkyView = Loc(_sky, "view"); _locSkyTop = Loc(_sky, "skyTop"); _locSkyHorizon = Loc(_sky, "skyHorizon"); _locSkyBelow = Loc(_sky, "below");
        _puff = MakePuff();
    }

    static int Loc(Shader s, string name) => RL.GetShaderLocation(s, name);

    /// <summary>
    /// Builds a soft round white spot, used for billboards without a texture of their own. Being
    /// white, it takes on the colour of the quad.
    /// </summary>
    static Texture2D MakePuff()
    {
        const int n = 64;
        var img = RL.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)img.Data;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Samples pixel centres and maps them to -1..1; column 0 lands at about -0.984.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep on the distance from the edge: halfway out a is 0.5 and alpha comes
                // to 127. The slope is zero at the centre and at the rim, so no edge shows.
                px[y * n + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * a * (3 - 2 * a) * 255));
            }
        var tex = RL.LoadTextureFromImage(img);
        // The pixels have been copied to the GPU by now, so the CPU image can go.
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>OpenGL projection (depth -1..1) for our row-vector matrices.</summary>
    public static Matrix4x4 Perspective(float fovYDeg, float aspect, float near, float far)
    {
        // The cotangent of half the vertical angle: 90 degrees gives 1. Eye space looks down -Z,
        // hence the -1 that makes w the distance ahead. Near and far must differ and aspect must
        // not be 0, or the matrix divides by zero.
        float f = 1f / MathF.Tan(fovYDeg * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>World (left-handed) to OpenGL eye space: into the camera's frame, then Z mirrored.</summary>
    public static Matrix4x4 View(Vector3 camPos, Quaternion camRot)
    {
        // With row vectors the left matrix applies first: rotate, then move. The inverse takes
        // world points into the camera's frame.
        var camWorld = Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(camPos);
        Matrix4x4.Invert(camWorld, out var toCam);
        // The mirror comes last, in camera space: a point 5 ahead of the camera ends at z = -5,
        // where OpenGL expects it.
        return toCam * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>
    /// These setters write to the program bound at that moment, so Rlgl.EnableShader must come
    /// before them.
    /// </summary>
    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static void SetVec3(int loc, Color c) { var v = new Vector3(c.r, c.g, c.b); SetVec3(loc, v); }
    static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    // raylib keeps matrices transposed relative to System.Numerics
    static void SetMatrix(int loc, Matrix4x4 m) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));

    /// <summary>Draws sky, meshes and billboards of the registry as seen from its main camera.</summary>
    public void Draw(RenderRegistry reg, int width, int height)
    {
        // Reset here and not at the end, so that between two Draws the counters describe the frame
        // just drawn.
        MeshDrawCalls = 0;
        BillboardQuads = 0;
        VerticesDrawn = 0;
        GroundVerticesDrawn = 0;
        CulledRenderers = 0;
        BatchFlushes = 0;
        recorder?.Clear();
        // Runs before the camera check, so requested meshes reach the GPU even in frames that have
        // no camera.
        if (reg.uploadsSoon.Count > 0)
        {
            foreach (var m in reg.uploadsSoon)
            {
                Upload(m);
                if (m.lod is { } levels) foreach (var l in levels.levels) Upload(l);
            }
            reg.uploadsSoon.Clear();
        }
        var cam = reg.mainCamera;
        var set = reg.settings;
        if (cam is null) { RL.ClearBackground(PainterColor(set.skyHorizon)); return; }
        var ct = cam.transform;
        Vector3 camPos = ct.position;
        Quaternion camRot = ct.rotation;
        // A height of 0 would divide by zero, so 16:9 stands in.
        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        var view = View(camPos, camRot);
        // Keeps near above 0 and far beyond it: with both planes set to 0, the projection uses
        // 0.01 and 0.1.
        var proj = Perspective(cam.fieldOfView, aspect, MathF.Max(0.01f, cam.nearClipPlane), MathF.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));
        var viewProj = view * proj;
        // From here to _drawDistance, the state that DrawRenderer and DrawBillboards read is
        // filled in; it must be complete before the first mesh.
        _frustum.Set(viewProj);
        _frustum.SetEye(camPos, cam.fieldOfView, height);
        _eye = camPos;
        _pixelsPerUnit = MeshLod.PixelsPerUnit(cam.fieldOfView, height);
        _settings = set;
        _drawDistance = set.drawDistance;

        if (cam.clearWithBackground) RL.ClearBackground(PainterColor(cam.backgroundColor));
        else
        {
            DrawSky(set, camRot, width, height, cam.fieldOfView, aspect);
            BatchFlushes++;
            if (recorder is { } rec) { rec.hasSky = true; rec.skyRot = camRot; rec.skyFov = cam.fieldOfView; rec.skyAspect = aspect; }
        }
        if (recorder is { } rc) { rc.view = view; rc.proj = proj; }

        // Draws whatever raylib still holds in its batch before the state changes; otherwise those
        // quads would come out later under the meshes' depth and culling settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Mirroring Z flips the winding: our clockwise front faces arrive clockwise in
        // OpenGL's counter-clockwise-front convention, so cull what it calls the front.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);

        // sun
        Vector3 lightDir = new(0.3f, -1f, 0.4f);
        // Black unless a light is found, so a scene without an enabled directional light shows
        // ambient light only. The first enabled one wins and the rest are ignored.
        Color lightColor = new(0, 0, 0);
        for (int i = 0; i < reg.lights.Count; i++)
        {
            var l = reg.lights[i];
            if (!l.enabled || l.type != LightType.Directional) continue;
            lightDir = l.transform.forward;
            lightColor = l.color * l.intensity;
            break;
        }
        // The shader's dot product takes a unit vector; a longer one would brighten the light.
        lightDir = Vector3.Normalize(lightDir);

        recorder?.Frame(camPos, lightDir, lightColor, set);
        Rlgl.EnableShader(_mesh.Id);
        // These values hold for the whole frame and are set once; DrawRenderer sets only what
        // differs between meshes.
        SetVec3(_locLightDir, lightDir);
        SetVec3(_locLightColor, lightColor);
        SetVec3(_locAmbient, set.ambientLight);
        SetVec3(_locCamPos, camPos);
        SetVec3(_locFogColor, set.fogColor);
        SetVec3(_locFogParams, FogParams(set));

        _transparent.Clear();
        var list = reg.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.visible) continue;
            // Only the renderer's own tint decides this, not the alpha of vertex colours. The
            // margin below 1 keeps rounding from making an opaque tint transparent.
            if (r.color.a < 0.999f) { _transparent.Add(r); continue; }
            DrawRenderer(r, viewProj, false);
        }
        if (_transparent.Count > 0)
        {
            // Transparent meshes still test against the opaque depth but write none, so they hide
            // neither each other nor the billboards behind them. Writing must be turned on again,
            // because clearing the depth buffer obeys this mask too.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i], viewProj, true);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        DrawBillboards(reg, camPos, camRot, view, proj, cam.fieldOfView, aspect);

        // Leaves depth test and culling off for 2D drawing that follows, with the culled face set
        // back from front to back.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    static Raylib_cs.Color PainterColor(Color c) => RaylibPainter.ToRl(c);

    /// <summary>Fog start, end and on; a short draw distance brings the fog's end in so nothing stops at a hard edge.</summary>
    internal static Vector3 FogParams(RenderSettings set)
    {
        // With fog from 100 to 400 and a draw distance of 150, the end becomes 150 and the start
        // 75. The start is held to half the end so the fade keeps some width.
        float end = MathF.Min(set.fogEnd, set.drawDistance);
        return new Vector3(MathF.Min(set.fogStart, end * 0.5f), end, set.fog ? 1f : 0f);
    }

    /// <summary>Records every draw of the frames that follow into <paramref name="list"/> (null stops).</summary>
    public void Record(DrawList? list) => recorder = list;

    /// <summary>Draws a recorded frame again with bare calls: the sky, the meshes, the billboards.</summary>
    public void Replay(DrawList list, RenderSettings set, int width, int height)
    {
        // The recorded camera is used with the colours of the settings passed in, so those may
        // differ from the recorded frame's.
        if (list.hasSky) DrawSky(set, list.skyRot, width, height, list.skyFov, list.skyAspect);
        else RL.ClearBackground(PainterColor(set.skyHorizon));
        list.Replay(_mesh.Id, _locMvp, _locModel, _locNormal, _locTint, _locLightDir, _locLightColor,
            _locAmbient, _locCamPos, _locFogColor, _locFogParams, _locUnlit);
    }

    void DrawSky(RenderSettings set, Quaternion camRot, int width, int height, float fov, float aspect)
    {
        // Clears the depth buffer too, which the meshes need. The sky rectangle is drawn before
        // depth testing is turned on and so writes no depth.
        RL.ClearBackground(PainterColor(set.skyHorizon));
        // the batch binds the shader only when it draws: set the values on the program now
        Rlgl.EnableShader(_sky.Id);
        SetVec3(_locSkyRight, Vector3.Transform(Vector3.UnitX, camRot));
        SetVec3(_locSkyUp, Vector3.Transform(Vector3.UnitY, camRot));
        SetVec3(_locSkyFwd, Vector3.Transform(Vector3.UnitZ, camRot));
        SetVec4(_locSkyView, new Vector4(width, height, MathF.Tan(fov * 0.5f * MathF.PI / 180f), aspect));
        SetVec3(_locSkyTop, set.skyTop);
        SetVec3(_locSkyHorizon, set.skyHorizon);
        // With fog on, the sky under the horizon fades to the fog's colour, matching distant
        // ground that has faded into it.
        SetVec3(_locSkyBelow, set.fog ? set.fogColor : set.skyHorizon);
        Rlgl.DisableShader();
        RL.BeginShaderMode(_sky);
        RL.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Kept in Mesh.backendHandle and _gpuMeshes. A vertexCount of 0 marks an empty mesh with
    /// nothing on the GPU, and drawing and freeing both check for it.
    /// </summary>
    internal sealed class GpuMesh
    {
        public Raylib_cs.Mesh mesh;
        public int version;
        /// <summary>Vertices (flat arrays) or indices (indexed) one draw submits.</summary>
        public int vertexCount;
        public bool indexed;
        /// <summary>
        /// In the mesh's own space; the culling tests take the model matrix beside them.
        /// </summary>
        public Vector3 boundsMin, boundsMax;
    }

    readonly Frustum _frustum = new();
    Vector3 _eye;
    float _pixelsPerUnit, _drawDistance;
    RenderSettings? _settings;

    /// <summary>
    /// Call only from Draw, with the mesh shader bound and the frame's fields set. The transparent
    /// flag changes nothing here and is only passed to the recorder; the caller sets the depth
    /// state.
    /// </summary>
    void DrawRenderer(MeshRenderer r, Matrix4x4 viewProj, bool transparent)
    {
        var model = r.transform.localToWorldMatrix;
        // the inverse is wanted before culling only by the level-of-detail choice
        Matrix4x4 inv = default;
        bool inverted = false;
        var mesh = r.mesh!;
        var lod = r.levels;
        if (lod is not null)
        {
            // Level choice wants the eye in the mesh's own space. A model matrix that cannot be
            // inverted, such as one with a zero scale, falls back to the world position.
            inverted = Matrix4x4.Invert(model, out inv);
            // every level goes up with the first: a level first needed mid-fight costs no upload then
            for (int i = 0; i < lod.levels.Length; i++) Upload(lod.levels[i]);
            mesh = r.LevelFor(inverted ? Vector3.Transform(_eye, inv) : _eye, _pixelsPerUnit, _settings!)!;
        }
        // Comes before culling because the bounds are worked out during the upload, so even a mesh
        // out of view is uploaded the first time.
        var gpu = Upload(mesh);
        if (gpu is null || gpu.vertexCount == 0) return;
        if (!_frustum.Intersects(gpu.boundsMin, gpu.boundsMax, model) || _frustum.TooSmall(gpu.boundsMin, gpu.boundsMax, model)
            || _frustum.Beyond(gpu.boundsMin, gpu.boundsMax, model, _drawDistance)) { CulledRenderers++; return; }
        if (lod is null) inverted = Matrix4x4.Invert(model, out inv);
        // The inverse transpose keeps normals square to the surface under uneven scale: stretching
        // x by 2 halves the normal's x. The shader brings the length back to 1.
        Matrix4x4 normal = inverted ? Matrix4x4.Transpose(inv) : model;
        // Matters when the model matrix stands in for the inverse, as its translation sits in
        // these three cells.
        normal.M41 = normal.M42 = normal.M43 = 0;
        var mvp = model * viewProj;
        var tint = r.color.ToVector4();
        float unlit = r.unlit ? 1f : 0f;
        SetMatrix(_locMvp, mvp);
        SetMatrix(_locModel, model);
        SetMatrix(_locNormal, normal);
        SetVec4(_locTint, tint);
        SetFloat(_locUnlit, unlit);
        Rlgl.EnableVertexArray(gpu.mesh.VaoId);
        if (gpu.indexed) Rlgl.DrawVertexArrayElements(0, gpu.vertexCount, null);
        else Rlgl.DrawVertexArray(0, gpu.vertexCount);
        MeshDrawCalls++;
        VerticesDrawn += gpu.vertexCount;
        if (r.lod is not null) GroundVerticesDrawn += gpu.vertexCount;
        recorder?.Add(gpu, mvp, model, normal, tint, unlit, transparent);
    }

    /// <summary>
    /// The GPU copy of a mesh, uploaded once per version. Shading is flat (normal and colour come
    /// from each triangle's last vertex), so triangles share a corner whenever that corner is not
    /// already the last vertex of a triangle with other values: a grid comes out near one vertex
    /// a triangle instead of three. Meshes too big for 16-bit indices go up as flat arrays.
    /// </summary>
    GpuMesh? Upload(Mesh m)
    {
        // A mesh is uploaded again only when its version changes, so edits to its arrays must
        // raise the version to show.
        if (m.backendHandle is GpuMesh g && g.version == m.version) return g;
        if (m.backendHandle is GpuMesh) Forget(m);
        var tris = m.triangles;
        // Drops a trailing incomplete triangle: 7 indices count as 6.
        int n = tris.Length - tris.Length % 3;
        var made = new GpuMesh { version = m.version };
        // Stored before the empty check, so an empty mesh is remembered too and not examined again
        // on each draw.
        m.backendHandle = made;
        _gpuMeshes.Add((m, made));
        var verts = m.vertices;
        if (n == 0 || verts.Length == 0) return made;
        // Normals and colours are used only with one entry per vertex; at any other length they
        // count as absent.
        var norms = m.normals is { } nn && nn.Length == verts.Length ? nn : null;
        var cols = m.colors is { } cc && cc.Length == verts.Length ? cc : null;
        var shared = MeshSharing.Build(verts, norms, cols, tris, n);
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var p in shared.positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        made.boundsMin = mn; made.boundsMax = mx;
        // At most 65535 positions means a highest index of 65534, which fits the ushort cast in
        // UploadIndexed.
        if (shared.positions.Count <= ushort.MaxValue) UploadIndexed(made, shared);
        else UploadFlat(made, verts, norms, cols, tris, n);
        return made;
    }

    static void UploadIndexed(GpuMesh made, MeshSharing shared)
    {
        int vc = shared.positions.Count, ic = shared.indices.Count;
        var rm = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = ic / 3 };
        // Allocated by raylib because UnloadMesh later frees these arrays with raylib's own
        // allocator; managed memory must not go here.
        rm.Vertices = (float*)RL.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.Normals = (float*)RL.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.Colors = (byte*)RL.MemAlloc((uint)(vc * 4));
        rm.Indices = (ushort*)RL.MemAlloc((uint)(ic * sizeof(ushort)));
        for (int i = 0; i < vc; i++)
        {
            var p = shared.positions[i]; var nv = shared.normals[i]; var c = shared.colors[i];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = nv.X; rm.Normals[i * 3 + 1] = nv.Y; rm.Normals[i * 3 + 2] = nv.Z;
            rm.Colors[i * 4] = c.R8; rm.Colors[i * 4 + 1] = c.G8; rm.Colors[i * 4 + 2] = c.B8; rm.Colors[i * 4 + 3] = c.A8;
        }
        for (int i = 0; i < ic; i++) rm.Indices[i] = (ushort)shared.indices[i];
        RL.UploadMesh(ref rm, false);
        // Copied only after UploadMesh, which writes the vertex array's id into rm; an earlier
        // copy would lack it.
        made.mesh = rm;
        made.vertexCount = ic;
        made.indexed = true;
    }

    /// <summary>
    /// Gives each triangle three vertices of its own, so n indices become n vertices and no index
    /// limit applies.
    /// </summary>
    static void UploadFlat(GpuMesh made, Vector3[] verts, Vector3[]? norms, Color[]? cols, int[] tris, int n)
    {
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        rm.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        for (int t = 0; t < n; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            // A triangle with an index out of range collapses onto vertex 0. It covers no pixels,
            // and the vertex count stays n.
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length) { ia = ib = ic = 0; }
            var face = Vector3.Cross(verts[ib] - verts[ia], verts[ic] - verts[ia]);
            // A triangle without area has no direction to normalise and would give NaN, so it gets
            // straight up.
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                int vi = k == 0 ? ia : k == 1 ? ib : ic;
                int o = t + k;
                var p = verts[vi];
                rm.Vertices[o * 3] = p.X; rm.Vertices[o * 3 + 1] = p.Y; rm.Vertices[o * 3 + 2] = p.Z;
                var nv = norms is null ? face : norms[vi];
                rm.Normals[o * 3] = nv.X; rm.Normals[o * 3 + 1] = nv.Y; rm.Normals[o * 3 + 2] = nv.Z;
                var c = cols is null ? Color.white : cols[vi];
                rm.Colors[o * 4] = c.R8; rm.Colors[o * 4 + 1] = c.G8; rm.Colors[o * 4 + 2] = c.B8; rm.Colors[o * 4 + 3] = c.A8;
            }
        }
        RL.UploadMesh(ref rm, false);
        made.mesh = rm;
        made.vertexCount = n;
    }

    // ---- billboards ----

    void DrawBillboards(RenderRegistry reg, Vector3 camPos, Quaternion camRot, Matrix4x4 view, Matrix4x4 proj, float fov, float aspect)
    {
        var sources = reg.billboards;
        bool any = false;
        // Stops at the first visible source with quads. If there is none, the method leaves before
        // touching the batch, the matrices or BatchFlushes.
        for (int i = 0; i < sources.Count && !any; i++) any = sources[i].BillboardsVisible && sources[i].Billboards.Length > 0;
        if (!any) return;

        // The batch applies the matrices when it is drawn, so pending quads must go out before
        // these are replaced.
        Rlgl.DrawRenderBatchActive();
        var oldProj = Rlgl.GetMatrixProjection();
        var oldView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Culling is off so quads show from both sides, and depth writing is off so overlapping
        // puffs blend instead of cutting each other out.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        // smoke first (alpha), then glow (additive) over it
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int s = 0; s < sources.Count; s++)
            {
                var src = sources[s];
                if (!src.BillboardsVisible) continue;
                var quads = src.Billboards;
                if (quads.IsEmpty) continue;
                uint texId = _puff.Id;
                if (src.BillboardTexture is { } t) texId = TextureId(t);
                // Below 1, a quad stays while the fraction of its index times 0.618034 is under
                // the share. At 0.5, indices 0 (0) and 2 (0.236) stay, while 1 (0.618) and 3
                // (0.854) go.
                float share = reg.settings.effectsAmount;
                for (int q = 0; q < quads.Length; q++)
                {
                    ref readonly var source = ref quads[q];
                    if (source.additive != additive || source.color.a <= 0f) continue;
                    // fewer effects: the same puffs stay left out, spread evenly through each system
                    if (share < 1f && q * 0.618034f % 1f >= share) continue;
                    // no puff may hide the fight: big on screen means faded or gone
                    var b = source;
                    // Apply may change b through the ref; b is a copy, so the source's own quad
                    // keeps its values.
                    if (!BillboardScreenLimit.Apply(ref b, camPos, forward, fov, aspect)) continue;
                    if (!_frustum.Intersects(b.position, 0.5f * MathF.Max(b.size.X, b.size.Y))) continue;
                    Quad(b, camPos, right, up, texId);
                }
            }
            // Must come before EndBlendMode and before the old matrices return, so the quads are
            // drawn with this pass's blending and the scene's view.
            Rlgl.DrawRenderBatchActive();
            BatchFlushes++;
            RL.EndBlendMode();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(oldProj);
        Rlgl.SetMatrixModelView(oldView);
    }

    /// <summary>
    /// Turns a Texture into an OpenGL texture id. While it is unset, textured billboards show the
    /// round puff instead.
    /// </summary>
    internal Func<Texture, uint>? textureUploader;

    uint TextureId(Texture t) => textureUploader?.Invoke(t) ?? _puff.Id;

    void Quad(in Billboard b, Vector3 camPos, Vector3 camRight, Vector3 camUp, uint texId)
    {
        Vector3 r, u;
        // With an axis, size.X runs along it and the quad turns about it towards the camera;
        // rotation is ignored. Without one, the quad lies in the camera's plane.
        if (b.axis != Vector3.Zero)
        {
            var along = Vector3.Normalize(b.axis);
            var toCam = camPos - b.position;
            var side = Vector3.Cross(along, toCam);
            // When the camera looks straight along the axis the cross product vanishes, and the
            // camera's right serves as the side.
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : camRight;
            r = along * (b.size.X * 0.5f);
            u = side * (b.size.Y * 0.5f);
        }
        else
        {
            // Rotation is in degrees within the camera's plane: at 90, the quad's right points
            // along the camera's up.
            float rad = b.rotation * MathF.PI / 180f;
            float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            r = (camRight * cs + camUp * sn) * (b.size.X * 0.5f);
            u = (camUp * cs - camRight * sn) * (b.size.Y * 0.5f);
        }
        var p = b.position;
        Vector3 a = p - r + u, bb = p - r - u, c = p + r - u, d = p + r + u;
        // Called for its effect: it draws the batch first if four more vertices would not fit. The
        // result is not needed.
        if (Rlgl.CheckRenderBatchLimit(4)) { }
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(b.color.R8, b.color.G8, b.color.B8, b.color.A8);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bb.X, bb.Y, bb.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        BillboardQuads++;
        VerticesDrawn += 4;
        recorder?.AddQuad(a, bb, c, d, b.color, texId, b.additive);
    }

    // no lambda here: a captured local would cost an allocation on every call of the caller
    void Forget(Mesh m)
    {
        // The caller must have checked that the handle is a GpuMesh, as Upload does.
        var old = (GpuMesh)m.backendHandle!;
        if (old.vertexCount > 0) RL.UnloadMesh(old.mesh);
        for (int i = _gpuMeshes.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_gpuMeshes[i].gpu, old)) _gpuMeshes.RemoveAt(i);
        m.backendHandle = null;
    }

    /// <summary>Frees the GPU copies of meshes no renderer draws any more (after a scene change).</summary>
    public void UnloadUnused(RenderRegistry reg)
    {
        _inUse.Clear();
        foreach (var r in reg.renderers)
        {
            // Levels of detail count as in use even when not on show, or switching level would
            // mean a new upload.
            if (r.mesh is not null) _inUse.Add(r.mesh);
            if (r.lod is { } lod) foreach (var m in lod.levels) _inUse.Add(m);
            if (r.mesh?.lod is { } own) foreach (var m in own.levels) _inUse.Add(m);
        }
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _gpuMeshes.Count - 1; i >= 0; i--)
        {
            var (mesh, gpu) = _gpuMeshes[i];
            if (_inUse.Contains(mesh)) continue;
            if (gpu.vertexCount > 0) RL.UnloadMesh(gpu.mesh);
            // Clears the handle only if it still points at this copy, so a different upload on the
            // same mesh is left alone.
            if (ReferenceEquals(mesh.backendHandle, gpu)) mesh.backendHandle = null;
            _gpuMeshes.RemoveAt(i);
        }
    }

    /// <summary>
    /// Empty meshes are counted too, since Upload lists them.
    /// </summary>
    public int UploadedMeshCount => _gpuMeshes.Count;

    /// <summary>
    /// Call while the window is still open, as freeing GPU objects needs the OpenGL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, gpu) in _gpuMeshes) if (gpu.vertexCount > 0) RL.UnloadMesh(gpu.mesh);
        _gpuMeshes.Clear();
        RL.UnloadTexture(_puff);
        RL.UnloadShader(_mesh);
        RL.UnloadShader(_sky);
    }
}
