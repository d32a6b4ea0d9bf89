using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Tests.Ads;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The game's scenes headless, with an ad network and a sound card the test can see.</summary>
sealed class MenuHost : IDisposable
{
    public readonly TestHost host;
    public readonly FakeAdNetwork ads = new();
    public readonly RecordingAudioDevice audio = new() { Available = false }; // the sources time their clips, as on a machine without sound

    public MenuHost(string? dataDirectory = null, Action<PreferenceStore>? before = null)
    {
        GamePhrases.EnsureLoaded();
        host = new TestHost(GameScenes.Register, dataDirectory);
        GameServices.Of(host.Runtime).Ads = ads;
        host.Runtime.Audio = audio;
        before?.Invoke(host.Prefs);
    }

    public PreferenceStore Prefs => host.Prefs;
    public GameRuntime Runtime => host.Runtime;
    public string Scene => host.Runtime.Scenes.activeSceneName;
    public int Coins => Prefs.GetInt(PrefKeys.TotalCoins, 0);

    /// <summary>Loads a scene and runs its first frame.</summary>
    public MenuHost Open(string scene)
    {
        host.Load(scene);
        host.Step();
        return this;
    }

    public T Get<T>() where T : class => host.FindObjectOfType<T>(true) ?? throw new InvalidOperationException(typeof(T).Name + " not in the scene");

    /// <summary>Switches an object off and on again (a panel or menu opened once more).</summary>
    public void Reopen(GameObject go)
    {
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
    }

    public void Dispose() => host.Dispose();
}
