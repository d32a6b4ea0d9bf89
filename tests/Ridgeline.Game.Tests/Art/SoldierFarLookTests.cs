using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

public class SoldierFarLookTests
{
    /// <summary>
    /// Far off the soldier is one draw on its body holding every limb's triangles; near, or far
    /// but magnified by a narrow view, the limbs draw on their own again.
    /// </summary>
    [Theory]
    [InlineData(200f, 60f, true)]
    [InlineData(8f, 60f, false)]
    [InlineData(200f, 5f, false)]
    public void A_soldier_small_on_screen_draws_as_one_mesh(float distance, float fov, bool merged)
    {
        using var host = new TestHost();
        var cam = host.Runtime.CreateObject("cam").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.transform.position = new Vector3(0, 1, -distance);
        var root = host.Runtime.CreateObject(SoldierModel.Name);
        SoldierModel.Build(root, SoldierLook.Militia);
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.mesh is not null).ToArray();
        var body = ArtTestKit.Part(root, PartNames.Body).GetComponent<MeshRenderer>()!;
        var limbs = renderers.Where(r => r != body).ToArray();
        int parts = renderers.Sum(r => r.mesh!.triangles.Length);
        var own = body.mesh;

        host.Step();

        Assert.Equal(merged ? 1 : renderers.Length, renderers.Count(r => r.visible));
        if (merged) Assert.Equal(parts, body.mesh!.triangles.Length);
        else Assert.Same(own, body.mesh);

        // and back the other way when the view changes
        cam.transform.position = merged ? new Vector3(0, 1, -5) : new Vector3(0, 1, -400);
        cam.fieldOfView = 60f;
        host.Step();
        Assert.Equal(merged ? renderers.Length : 1, renderers.Count(r => r.visible));
        Assert.All(limbs, l => Assert.Equal(merged, l.visible));
    }
}
