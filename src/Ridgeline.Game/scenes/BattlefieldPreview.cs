/*
 * Reads environment variables once, when the battlefield is built, and turns them into a preview
 * setup. Apply changes the light straight away, then creates a component only if a convoy level or
 * a camera position was given. That component starts the convoy in Start, may alert it after a
 * delay, and holds the camera in place in LateUpdate.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// Development aid for looking the battlefield over in a screenshot run. RIDGELINE_PREVIEW_CONVOY=N
/// starts level N's convoy at once (no tap to play) and, with RIDGELINE_PREVIEW_ALERT=S, alerts
/// it after S seconds. RIDGELINE_PREVIEW_EYE="x,y,z" and RIDGELINE_PREVIEW_LOOK="x,y,z" move the
/// camera; RIDGELINE_PREVIEW_MISSION=M lights the valley as mission M. Unset, nothing changes.
/// </summary>
public sealed class BattlefieldPreview : Behaviour
{
    public const string ConvoyVariable = "RIDGELINE_PREVIEW_CONVOY";
    public const string AlertVariable = "RIDGELINE_PREVIEW_ALERT";
    public const string EyeVariable = "RIDGELINE_PREVIEW_EYE";
    public const string LookVariable = "RIDGELINE_PREVIEW_LOOK";
    public const string MissionVariable = "RIDGELINE_PREVIEW_MISSION";

    public spawner? target;
    /// <summary>
    /// Seconds from Start to the alert; a negative value means none, and 0 still asks for one.
    /// </summary>
    public float alertAfter = -1f;
    Vector3? _eye, _look;
    Camera? _camera;

    public static void Apply(GameRuntime runtime, BattlefieldParts parts)
    {
        // Stands before the early return below, so the light can be changed without a convoy or a
        // camera position.
        if (int.TryParse(Environment.GetEnvironmentVariable(MissionVariable), out int mission) && runtime.Find("Valley") is { } land)
            BattlefieldStage.LightForMission(runtime, land, mission);
        // Anything but a whole number from 1 to 30 gives 0, which means no convoy: "31" and "abc"
        // are both ignored.
        int level = int.TryParse(Environment.GetEnvironmentVariable(ConvoyVariable), out int l) && l is >= 1 and <= 30 ? l : 0;
        var eye = Vec(Environment.GetEnvironmentVariable(EyeVariable));
        // A look point alone does nothing, since LateUpdate needs an eye position.
        if (level == 0 && eye is null) return;
        var go = runtime.CreateObject("BattlefieldPreview");
        var p = go.AddComponent<BattlefieldPreview>();
        if (level > 0)
        {
            parts.Spawner.loadLevel = true;
            parts.Spawner.loadLevelNumber = level;
            p.target = parts.Spawner;
            if (float.TryParse(Environment.GetEnvironmentVariable(AlertVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)) p.alertAfter = s;
        }
        p._eye = eye;
        p._look = Vec(Environment.GetEnvironmentVariable(LookVariable));
        p._camera = parts.FiringPosition.Camera;
    }

    /// <summary>
    /// Takes exactly three numbers with a point as decimal mark, whatever the system's language:
    /// "0,40.5,9" works, "0,40" gives null.
    /// </summary>
    static Vector3? Vec(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 3) return null;
        var v = new float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return null;
        return new Vector3(v[0], v[1], v[2]);
    }

    protected override void Start()
    {
        if (target is not null)
        {
            car_AI.timeLeft = Time.time;
            target.GenerateEnemies();
            if (alertAfter >= 0f) Invoke(nameof(Alert), alertAfter);
        }
    }

    public void Alert() => UniversalController.Instance.ref_enemyAlerter?.alertAll();

    protected override void LateUpdate()
    {
        if (_eye is null || _camera is null) return;
        var t = _camera.transform;
        // Detached so that the player's movement no longer carries the camera; setting it again
        // each frame, after the updates, overrides other scripts that moved it there.
        t.SetParent(null, true);
        t.position = _eye.Value;
        if (_look is not null) t.LookAt(_look.Value);
    }
}
