using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// Picks the path of each vehicle as it starts moving: path 11 for "Truck0Soften(1)"; once the
/// waves have begun, paths 2, 3, …, last, 2, … in turn; otherwise path 0 for the helicopter and
/// path 1 (the convoy road) for the rest.
/// </summary>
public class PathAssigner : Behaviour
{
    public VehiclePath[] _array_pathContainer = Array.Empty<VehiclePath>();
    public int pathIndex = 2;
    public VehiclePath? desire_Path;

    public const string SoftenTruckName = "Truck0Soften(1)";
    public const string HeliName = "Heli(Clone)";
    public const int SoftenTruckPath = 11, HeliPath = 0, RoadPath = 1, FirstWavePath = 2;

    protected override void Awake()
    {
        UniversalController.Instance.ref_PathAssigner = this;
        pathIndex = FirstWavePath;
    }

    public VehiclePath? getmyPath(GameObject enemy)
    {
        int index;
        if (enemy.name == SoftenTruckName) index = SoftenTruckPath;
        else if (UniversalController.Instance.ref_spawner is { agressiveWave: true })
        {
            index = pathIndex;
            pathIndex++;
            if (pathIndex >= _array_pathContainer.Length) pathIndex = FirstWavePath;
        }
        else if (enemy.name == HeliName) index = HeliPath;
        else index = RoadPath;

        if (index >= _array_pathContainer.Length)
        {
            Log.ErrorOnce("path-missing:" + index, $"PathAssigner: path {index} for '{enemy.name}' does not exist ({_array_pathContainer.Length} paths).");
            return null;
        }
        desire_Path = _array_pathContainer[index];
        return desire_Path;
    }
}
