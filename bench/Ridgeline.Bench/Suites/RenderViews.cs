using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// Pictures of the valley from the firing position for looking at its levels of detail: the view
/// turning across the valley and zooming in, each picture the ground and the models at full detail
/// (left) beside them at the given level-of-detail limits (right), with the vertices each drew.
/// </summary>
static class RenderViews
{
    static readonly (string name, float yaw, float pitch, float fov)[] Views =
    {
        ("turn-40", -40f, 12f, 60f), ("turn-20", -20f, 12f, 60f), ("turn0", 0f, 12f, 60f), ("turn20", 20f, 12f, 60f), ("turn40", 40f, 12f, 60f),
        ("zoom60", 10f, 6f, 60f), ("zoom45", 10f, 6f, 45f), ("zoom30", 10f, 6f, 30f), ("zoom20", 10f, 6f, 20f),
        ("far20", -25f, 3f, 20f),
    };

    public static void Run(GameRuntime rt, DesktopHost desk, string folder, float lodPixels, float modelLodPixels)
    {
        Directory.CreateDirectory(folder);
        var cam = rt.Render.mainCamera!;
        var eye = cam.transform.position;
        var settings = rt.Render.settings;
        foreach (var (name, yaw, pitch, fov) in Views)
        {
            cam.transform.position = eye;
            cam.transform.rotation = Maths.Euler(pitch, yaw, 0f);
            cam.fieldOfView = fov;
            var paths = new string[2];
            var counts = new int[2];
            for (int side = 0; side < 2; side++)
            {
                settings.lodPixels = side == 0 ? 0f : lodPixels;
                settings.modelLodPixels = side == 0 ? 0f : modelLodPixels;
                desk.DrawSceneOnly();   // a frame to upload what the view needs
                paths[side] = Path.Combine(folder, $"{name}.{side}.png");
                desk.DrawSceneOnly(null, paths[side]);
                counts[side] = desk.Renderer.VerticesDrawn;
            }
            var left = RL.LoadImage(paths[0]);
            var right = RL.LoadImage(paths[1]);
            var both = RL.GenImageColor(left.Width * 2, left.Height, Raylib_cs.Color.Black);
            RL.ImageDraw(ref both, left, new Raylib_cs.Rectangle(0, 0, left.Width, left.Height), new Raylib_cs.Rectangle(0, 0, left.Width, left.Height), Raylib_cs.Color.White);
            RL.ImageDraw(ref both, right, new Raylib_cs.Rectangle(0, 0, right.Width, right.Height), new Raylib_cs.Rectangle(left.Width, 0, right.Width, right.Height), Raylib_cs.Color.White);
            RL.ExportImage(both, Path.Combine(folder, name + ".png"));
            RL.UnloadImage(left); RL.UnloadImage(right); RL.UnloadImage(both);
            File.Delete(paths[0]); File.Delete(paths[1]);
            Console.WriteLine(FormattableString.Invariant($"{name}: yaw {yaw} pitch {pitch} fov {fov}: full {counts[0]} vertices, level of detail {counts[1]}"));
        }
        settings.lodPixels = lodPixels;
        settings.modelLodPixels = modelLodPixels;
    }
}
