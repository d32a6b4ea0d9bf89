using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Classic;

/// <summary>Snaps the camera on this object between the binocular view (about 20°) and the normal one (about 60°), both scaled by the player's field-of-view setting.</summary>
public class ZoomCamera : Behaviour
{
    public int zoom = 20;
    public int normal = 60;
    public float smooth = 2.5f;
    public bool zoomedIn;

    public void ZoomIn()
    {
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.fieldOfView = Maths.MoveTowards(ViewAngle.Scaled(Runtime, 20f), ViewAngle.Scaled(Runtime, 60f), Time.deltaTime * smooth);
    }

    public void ZoomOut()
    {
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.fieldOfView = Maths.MoveTowards(ViewAngle.Scaled(Runtime, 60f), ViewAngle.Scaled(Runtime, 20f), Time.deltaTime * smooth);
    }
}
