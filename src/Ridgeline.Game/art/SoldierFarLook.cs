using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// Draws a soldier small on screen as one mesh on its "Body" (the whole figure holding its rifle)
/// instead of eight limbs: a crowd at the far end of the valley costs a draw a soldier. The hips
/// still carry the animation's lean and fall; the limbs' swing is lost only where it would be a
/// pixel or two. Near, or in the zoomed view, the limbs draw again.
/// </summary>
public sealed class SoldierFarLook : Behaviour
{
    /// <summary>Below this height on screen (pixels) the soldier draws as one piece.</summary>
    public const float MergeBelowPixels = 48f;

    MeshRenderer? _body;
    MeshRenderer[] _limbs = Array.Empty<MeshRenderer>();
    Mesh? _limbMesh, _whole;
    bool _merged;

    /// <summary>Fits the look to a freshly built soldier (rest pose) of scheme <paramref name="key"/>.</summary>
    internal void Setup(GameObject root, string key)
    {
        var body = root.GetComponentsInChildren<MeshRenderer>(true);
        var limbs = new List<MeshRenderer>();
        foreach (var r in body)
        {
            if (r.mesh is null) continue;
            if (r.gameObject.name == PartNames.Body) _body = r; else limbs.Add(r);
        }
        if (_body is null) return;
        _limbs = limbs.ToArray();
        _limbMesh = _body.mesh;
        _whole = Whole(key, _body, _limbs);
        // on the GPU before the fight: the first soldier to walk off into the distance costs no upload then
        root.Runtime.Render.UploadSoon(_whole);
    }

    /// <summary>The figure in the rifle-holding stance, in the body's space, made once per scheme.</summary>
    static Mesh Whole(string key, MeshRenderer body, MeshRenderer[] limbs)
    {
        // the stance the idle and walk poses hold the rifle in, so the switch barely shows
        var torso = Local(SoldierModel.TorsoAt, Quaternion.Identity);
        var armR = Local(SoldierModel.ArmRAt, Maths.Euler(-60f, 0, 0)) * torso;
        var placed = new Dictionary<string, Matrix4x4>
        {
            [PartNames.Torso] = torso,
            [PartNames.Head] = Local(SoldierModel.HeadAt, Quaternion.Identity) * torso,
            [PartNames.ArmL] = Local(SoldierModel.ArmLAt, Maths.Euler(-55f, 25f, 0)) * torso,
            [PartNames.ArmR] = armR,
            [PartNames.Rifle] = Local(SoldierModel.RifleAt, Maths.Euler(-30f, 0, 0)) * armR,
            [PartNames.LegL] = Local(SoldierModel.LegLAt, Quaternion.Identity),
            [PartNames.LegR] = Local(SoldierModel.LegRAt, Quaternion.Identity),
        };
        var own = body.mesh!;
        return ModelKit.Cached("soldier.whole." + key, b =>
        {
            Append(b, own, Matrix4x4.Identity);
            foreach (var l in limbs)
                if (placed.TryGetValue(l.gameObject.name, out var m)) Append(b, l.mesh!, m);
        });
    }

    static Matrix4x4 Local(Vector3 at, Quaternion rot) => Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at);

    static void Append(MeshBuilder b, Mesh m, Matrix4x4 move)
    {
        for (int k = 0; k + 2 < m.triangles.Length; k += 3)
        {
            var a = Vector3.Transform(m.vertices[m.triangles[k]], move);
            var bb = Vector3.Transform(m.vertices[m.triangles[k + 1]], move);
            var c = Vector3.Transform(m.vertices[m.triangles[k + 2]], move);
            var col = m.colors is { Length: > 0 } ? m.colors[m.triangles[k]] : Color.white;
            b.Triangle(a, bb, c, col);
        }
    }

    protected override void LateUpdate()
    {
        if (_body is null || _whole is null) return;
        var cam = Runtime.Render.mainCamera;
        bool far = false;
        if (cam is not null)
        {
            float d = Vector3.Distance(cam.transform.position, _body.transform.position);
            float ppu = MeshLod.PixelsPerUnit(cam.fieldOfView, Math.Max(1, Runtime.Screen.height));
            far = SoldierModel.Height * ppu < MergeBelowPixels * d;
        }
        if (far == _merged) return;
        _merged = far;
        _body.mesh = far ? _whole : _limbMesh;
        for (int i = 0; i < _limbs.Length; i++) _limbs[i].enabled = !far;
    }
}
