using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>Snaps the camera on this object between the binocular view (about 20°) and the normal one (about 60°).</summary>
public class ZoomCamera : Behaviour
{
    public int zoom = 20;
    public int normal = 60;
    public float smooth = 2.5f;
    public bool zoomedIn;

    public void ZoomIn()
    {
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.fieldOfView = Maths.MoveTowards(20f, 60f, Time.deltaTime * smooth);
    }

    public void ZoomOut()
    {
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.fieldOfView = Maths.MoveTowards(60f, 20f, Time.deltaTime * smooth);
    }
}
