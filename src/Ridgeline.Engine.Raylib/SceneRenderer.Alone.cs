using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

// A mesh drawn alone, the way the scene draws its meshes: the floor the render bench and the
// first start's test frame measure against.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// One mesh in one draw with the scene's shader, light and fog as seen from the registry's
    /// camera, over a plain clear (the bench's floor: what that many triangles cost bare).
    /// </summary>
    public void DrawAlone(RenderRegistry reg, Mesh mesh, int width, int height)
    {
        var cam = reg.mainCamera;
        if (cam is null) { RL.ClearBackground(PainterColor(reg.settings.skyHorizon)); return; }
        DrawAlone(reg.settings, mesh, cam.transform.position, cam.transform.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, width, height);
    }

    /// <summary>The same from a view given outright (before any scene has a camera).</summary>
    public void DrawAlone(RenderSettings set, Mesh mesh, Vector3 eye, Quaternion rotation, float fov, float near, float far, int width, int height)
    {
        RL.ClearBackground(PainterColor(set.skyHorizon));
        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        var viewProj = View(eye, rotation) * Perspective(fov, aspect, MathF.Max(0.01f, near), MathF.Max(near + 0.1f, far));
        var gpu = Upload(mesh);
        if (gpu is null || gpu.vertexCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(_mesh.Id);
        SetVec3(_locLightDir, Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f)));
        SetVec3(_locLightColor, new Vector3(0.85f));
        SetVec3(_locAmbient, set.ambientLight);
        SetVec3(_locCamPos, eye);
        SetVec3(_locFogColor, set.fogColor);
        SetVec3(_locFogParams, FogParams(set));
        SetMatrix(_locMvp, viewProj);
        SetMatrix(_locModel, Matrix4x4.Identity);
        SetMatrix(_locNormal, Matrix4x4.Identity);
        SetVec4(_locTint, Vector4.One);
        SetFloat(_locUnlit, 0f);
        Rlgl.EnableVertexArray(gpu.mesh.VaoId);
        if (gpu.indexed) Rlgl.DrawVertexArrayElements(0, gpu.vertexCount, null);
        else Rlgl.DrawVertexArray(0, gpu.vertexCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }
}
