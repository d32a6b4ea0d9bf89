using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// Tells the captions about a helicopter: once when it sets off, and each time its circuit brings
/// it within <see cref="NearDistance"/> of the camera. It must fly out past
/// <see cref="AwayDistance"/> before it counts as coming near again, so a helicopter hovering at
/// the edge does not repeat itself.
/// </summary>
public class HelicopterNear : Behaviour
{
    public const float NearDistance = 200f, AwayDistance = 260f;

    bool _near;
    bool _announced;
    PathFollower? _follower;

    protected override void OnEnable()
    {
        _near = false;
        _announced = false;
    }

    protected override void Update()
    {
        var cam = Runtime.Render.mainCamera;
        if (cam is null) return;
        var here = transform.position;
        _follower ??= GetComponent<PathFollower>();
        if (!_announced && (_follower is null || _follower.isMoving))
        {
            _announced = true;
            CaptionFeed.Report(Runtime, CaptionKind.Helicopter, here);
        }
        float d2 = Vector3.DistanceSquared(here, cam.transform.position);
        if (!_near && d2 < NearDistance * NearDistance)
        {
            _near = true;
            CaptionFeed.Report(Runtime, CaptionKind.Helicopter, here);
        }
        else if (_near && d2 > AwayDistance * AwayDistance) _near = false;
    }
}
