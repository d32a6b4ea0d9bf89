/*
 * Records one frame's mesh draws and blended quads as plain values, then draws them again from
 * those values alone. A frame is gathered with Clear, Frame for camera, light and fog, Add and
 * AddQuad for the draws, and by setting view and proj directly. Replay sends the meshes in
 * recorded order and finishes with ReplayQuads. A replay consumes nothing, so the same frame can
 * be issued repeatedly until the next Clear.
 */
using System.Numerics;
using Raylib_cs;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// The mesh draws of one frame as the scene renderer issued them, and their replay with bare
/// rlgl calls and nothing else (no scene walk, no culling, no uploads): what the same pictures
/// cost without our code around them.
/// </summary>
public sealed unsafe class DrawList
{
    internal struct Entry
    {
        public uint vao;
        /// <summary>
        /// Passed as the number of indices when indexed is set, as the number of vertices
        /// otherwise.
        /// </summary>
        public int count;
        public bool indexed, transparent;
        public Matrix4x4 mvp, model, normal;
        public Vector4 tint;
        public float unlit;
    }

    internal struct Quad
    {
        public Vector3 a, b, c, d;
        public byte r, g, bl, al;
        public uint tex;
        public bool additive;
    }

    readonly List<Entry> _entries = new(512);
    readonly List<Quad> _quads = new(2048);
    internal bool hasSky;
    internal Quaternion skyRot;
    internal float skyFov, skyAspect;
    internal Matrix4x4 view, proj;
    Vector3 _camPos, _lightDir, _fogParams;
    Color _lightColor, _ambient, _fogColor;

    public int Count => _entries.Count;
    public int QuadCount => _quads.Count;

    /// <summary>
    /// Leaves the camera, light, fog, view and proj values of the last frame in place, so they have
    /// to be set again for the new one.
    /// </summary>
    internal void Clear() { _entries.Clear(); _quads.Clear(); hasSky = false; }

    internal void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, uint tex, bool additive) =>
        _quads.Add(new Quad { a = a, b = b, c = c, d = d, r = color.R8, g = color.G8, bl = color.B8, al = color.A8, tex = tex, additive = additive });

    /// <summary>The recorded billboards in two blended passes, as the renderer draws them.</summary>
    internal void ReplayQuads()
    {
        if (_quads.Count == 0) return;
        var oldProj = Rlgl.GetMatrixProjection();
        var oldView = Rlgl.GetMatrixModelview();
        // Matrices are recorded in System.Numerics layout, with translation in the last row, and
        // transposed only when handed to rlgl.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Quads are tested against the meshes' depth but write none, so overlapping quads blend
        // instead of cutting each other out.
        Rlgl.DisableDepthMask();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads);
        // Pass 0 draws the alpha quads, pass 1 the additive ones. Nothing is sorted here: within a
        // pass the recorded order is the blending order.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib_cs.Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int i = 0; i < span.Length; i++)
            {
                ref var q = ref span[i];
                if (q.additive != additive) continue;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(q.tex);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(q.r, q.g, q.bl, q.al);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.a.X, q.a.Y, q.a.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.b.X, q.b.Y, q.b.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.c.X, q.c.Y, q.c.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.d.X, q.d.Y, q.d.Z);
                Rlgl.End();
            }
            // Vertices wait in rlgl's batch until it is flushed, so they must be drawn while this
            // pass's blending, depth state and matrices still apply.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndBlendMode();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(oldProj);
        Rlgl.SetMatrixModelView(oldView);
    }

    internal void Frame(Vector3 camPos, Vector3 lightDir, Color lightColor, RenderSettings set)
    {
        _camPos = camPos; _lightDir = lightDir; _lightColor = lightColor;
        _ambient = set.ambientLight; _fogColor = set.fogColor;
        _fogParams = SceneRenderer.FogParams(set);
    }

    /// <summary>
    /// Keeps the vertex array id, not the mesh, so the mesh must still be on the GPU when Replay
    /// runs.
    /// </summary>
    internal void Add(SceneRenderer.GpuMesh gpu, in Matrix4x4 mvp, in Matrix4x4 model, in Matrix4x4 normal, Vector4 tint, float unlit, bool transparent) =>
        _entries.Add(new Entry { vao = gpu.mesh.VaoId, count = gpu.vertexCount, indexed = gpu.indexed, transparent = transparent, mvp = mvp, model = model, normal = normal, tint = tint, unlit = unlit });

    /// <summary>Issues the recorded draws again with the renderer's shader (the matrices are already transposed for GL here).</summary>
    internal void Replay(uint shader, int locMvp, int locModel, int locNormal, int locTint, int locLightDir, int locLightColor,
                         int locAmbient, int locCamPos, int locFogColor, int locFogParams, int locUnlit)
    {
        // Flushes what is already batched, so that it is not drawn under the state set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(shader);
        Vec3(locLightDir, _lightDir);
        Vec3(locLightColor, new Vector3(_lightColor.r, _lightColor.g, _lightColor.b));
        Vec3(locAmbient, new Vector3(_ambient.r, _ambient.g, _ambient.b));
        Vec3(locCamPos, _camPos);
        Vec3(locFogColor, new Vector3(_fogColor.r, _fogColor.g, _fogColor.b));
        Vec3(locFogParams, _fogParams);
        // Mirrors the depth mask, so it is switched only where the kind of draw changes: opaque,
        // opaque, transparent, transparent costs one switch, at the third entry.
        bool depthWrites = true;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.transparent == depthWrites) { depthWrites = !e.transparent; if (depthWrites) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); }
            Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(e.mvp));
            Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(e.model));
            Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Transpose(e.normal));
            // Copied to a local because the address of a field inside the list's array cannot be
            // taken without pinning it.
            var tint = e.tint;
            Rlgl.SetUniform(locTint, &tint, (int)ShaderUniformDataType.Vec4, 1);
            float unlit = e.unlit;
            Rlgl.SetUniform(locUnlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            Rlgl.EnableVertexArray(e.vao);
            if (e.indexed) Rlgl.DrawVertexArrayElements(0, e.count, null);
            else Rlgl.DrawVertexArray(0, e.count);
        }
        // The last entry may have been transparent and left depth writes off.
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        // Runs after culling is disabled, so quads show whichever way their corners wind.
        ReplayQuads();
        Rlgl.DisableDepthTest();
    }

    static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
}
