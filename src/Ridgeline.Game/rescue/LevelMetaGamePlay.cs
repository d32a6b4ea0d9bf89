using Ridgeline.Engine;

namespace Ridgeline.Game.Rescue;

/// <summary>One rescue level as placed in the scene: its time limit, the fire the arrow points at, where the first camera starts, and the three fire stages.</summary>
public class LevelMetaGamePlay : Behaviour
{
    /// <summary>Minutes.</summary>
    public float levelTime = 5f;
    public Transform? target;
    public Transform? firstcamTransform;
    /// <summary>Fire stages 0, 1, 2: the full blaze, what is left at 50 %, the last embers at 80 %.</summary>
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    // each stage with the systems on its children (flames, smoke), gathered once
    ParticleSystem[][] _stages = Array.Empty<ParticleSystem[]>();

    protected override void Awake()
    {
        Gather();
        // size every stage's particle buffers now, so the fire's steps cost nothing while the level runs
        foreach (var stage in _stages)
            foreach (var ps in stage) ps.Emit(0);
    }

    void Gather()
    {
        _stages = new ParticleSystem[particles.Length][];
        for (int i = 0; i < particles.Length; i++)
            _stages[i] = particles[i] is { } p ? p.GetComponentsInChildren<ParticleSystem>(true) : Array.Empty<ParticleSystem>();
    }

    /// <summary>Fire-stage step 1, 2 or 3 (called again on every later hit; each step leaves the same state).</summary>
    public void Reduce(int turn)
    {
        if (_stages.Length != particles.Length) Gather();
        switch (turn)
        {
            case 1:
                Stop(0, stopLooping: true);
                Ignite(1);
                break;
            case 2:
                Stop(1, stopLooping: false);
                Ignite(2);
                break;
            case 3:
                Stop(2, stopLooping: false);
                break;
        }
    }

    void Stop(int stage, bool stopLooping)
    {
        if (stage >= _stages.Length) return;
        foreach (var ps in _stages[stage])
        {
            if (stopLooping) ps.loop = false;
            ps.emission.enabled = false;
        }
    }

    void Ignite(int stage)
    {
        if (stage >= _stages.Length) return;
        var top = particles[stage];
        if (!top.gameObject.activeSelf) top.gameObject.SetActive(true);
        foreach (var ps in _stages[stage])
        {
            ps.emission.enabled = true;
            if (!ps.isPlaying) ps.Play(false);
        }
    }

    /// <summary>Whether fire stage <paramref name="stage"/> still adds flames.</summary>
    public bool IsBurning(int stage) =>
        stage < particles.Length && particles[stage].gameObject.activeInHierarchy && particles[stage].isPlaying && particles[stage].emission.enabled;
}
