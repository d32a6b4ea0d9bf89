using Ridgeline.Engine;

// usage: Ridgeline.SaveChurn <data folder>
// Each frame stores the next frame number (and a few other keys); once the frame has ended, and so
// its write has returned, the number goes to standard output. A parent kills this process at a
// random moment and checks that the save holds at least the last number it read.
if (args.Length != 1) { Console.Error.WriteLine("usage: Ridgeline.SaveChurn <data folder>"); return 2; }
var rt = new GameRuntime(new RuntimeOptions { DataDirectory = args[0] });
// a kill inside the very first save may leave only the backup, which is read back whole ("missing;restored")
if (rt.Prefs.LoadReport is not ("loaded" or "fresh" or "missing;restored")) Console.Error.WriteLine("load: " + rt.Prefs.LoadReport);
int frame = rt.Prefs.GetInt("frame");
var stdout = Console.Out;
while (true)
{
    frame++;
    rt.Prefs.SetInt("frame", frame);
    rt.Prefs.SetString("unlockedMissions", "1_" + (1 + frame % 30));
    rt.Prefs.SetFloat("WinLostRatio_Level_1", frame * 0.5f);
    rt.Prefs.SetInt("Level_" + (1 + frame % 30) + "_Win", frame);
    rt.Frame();
    stdout.WriteLine(frame);
    stdout.Flush();
}
