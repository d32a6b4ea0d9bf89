/*
 * Measures how much of the view particle effects hide, using the same BillboardScreenLimit calls a
 * camera at the origin looking along +Z would need. The theory plays an effect and samples it
 * through Hidden, which paints billboards onto a coarse opacity grid. The other tests check the
 * limit's fade on single billboards and how long the explosion's flash lasts.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

/// <summary>
/// The effects as the camera sees them, after the screen limit the renderer applies: no single
/// puff over a sixth of the screen, and the screen as a whole not hidden by a blast.
/// </summary>
public sealed class EffectCoverageTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    const float Aspect = 16f / 9f;
    /// <summary>
    /// 64 by 36 matches the 16:9 aspect, so cells are square on screen, and 2304 of them keep the
    /// nested loops affordable.
    /// </summary>
    const int GridW = 64, GridH = 36;

    /// <summary>Share of the screen's cells that the drawn billboards make more than half opaque.</summary>
    static float Hidden(IEnumerable<Billboard> boards, float fov, out float largest)
    {
        var opacity = new float[GridW * GridH];
        float tan = MathF.Tan(fov * 0.5f * Maths.Deg2Rad);
        largest = 0f;
        foreach (var source in boards)
        {
            // Apply takes the billboard by reference and can change it, so it works on a copy, and
            // everything below measures the changed values.
            var b = source;
            if (b.color.a <= 0f || !BillboardScreenLimit.Apply(ref b, Vector3.Zero, Vector3.UnitZ, fov, Aspect)) continue;
            // With the camera at the origin facing +Z, depth is simply Z.
            float depth = b.position.Z;
            largest = MathF.Max(largest, BillboardScreenLimit.Coverage(b.size, depth, tan, Aspect));
            // the quad's screen box in [-1, 1]
            float cx = b.position.X / (depth * tan * Aspect), cy = b.position.Y / (depth * tan);
            float hx = b.size.X * 0.5f / (depth * tan * Aspect), hy = b.size.Y * 0.5f / (depth * tan);
            for (int y = 0; y < GridH; y++)
            for (int x = 0; x < GridW; x++)
            {
                // Centre of the cell in the same [-1, 1] range: column 0 gives 0.5 / 64 * 2 - 1,
                // about -0.984.
                float px = (x + 0.5f) / GridW * 2f - 1f, py = (y + 0.5f) / GridH * 2f - 1f;
                // the soft round puff: opaque in the middle, nothing at the rim
                float dx = (px - cx) / hx, dy = (py - cy) / hy;
                float r2 = dx * dx + dy * dy;
                if (r2 >= 1f) continue;
                float a = Math.Clamp(b.color.a, 0f, 1f) * (1f - r2);
                ref var o = ref opacity[y * GridW + x];
                // Layers combine by multiplying what each lets through: two puffs at 0.5 leave
                // 0.25 of the background visible, so the cell becomes 0.75 opaque.
                o = 1f - (1f - o) * (1f - a);
            }
        }
        return opacity.Count(o => o > 0.5f) / (float)opacity.Length;
    }

    IEnumerable<Billboard> Boards(GameObject effect)
    {
        // An effect may be built from several particle systems, so children are included; ToArray
        // takes a snapshot of each before its billboards are handed out.
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>())
            foreach (var b in ps.Billboards.ToArray()) yield return b;
    }

    [Theory]
    [InlineData("explosion", 2f, 60f)]
    [InlineData("explosion", 6f, 60f)]
    [InlineData("explosion", 15f, 30f)]
    [InlineData("explosion", 40f, 30f)]
    [InlineData("smoke", 3f, 60f)]
    [InlineData("smoke", 12f, 30f)]
    [InlineData("fire", 2f, 60f)]
    public void No_puff_covers_more_than_a_sixth_and_a_blast_never_hides_most_of_the_view(string kind, float distance, float fov)
    {
        var go = Rt.CreateObject(kind);
        go.transform.position = new Vector3(0.5f, -0.5f, distance);
        switch (kind)
        {
            case "explosion": ParticlePresets.Explosion(go, 1.5f); break;
            case "smoke": ParticlePresets.Smoke(go, 1.5f); break;
            default: ParticlePresets.Fire(go, 1.5f); break;
        }
        float worst = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            _host.Step();
            // 150 frames of 0.02 s cover three seconds. Measuring each fifth frame gives 30
            // samples, which limits the cost of the grid.
            if (frame % 5 != 0) continue;
            float hidden = Hidden(Boards(go), fov, out float largest);
            // The small margin absorbs float rounding when a puff has been held exactly at the
            // limit.
            Assert.True(largest <= BillboardScreenLimit.MaxCoverage + 1e-4f, $"a puff covers {largest:P0} at frame {frame}");
            worst = MathF.Max(worst, hidden);
        }
        Assert.True(worst <= 0.25f, $"{kind} at {distance} m hides {worst:P0} of the view");
    }

    [Fact]
    public void A_puff_fades_as_it_nears_the_camera_and_far_ones_keep_their_colour()
    {
        // Alpha that a 3 m white puff ends up with at this depth under a 60 degree view; a puff
        // that is not drawn counts as 0.
        float Drawn(float depth)
        {
            var b = new Billboard { position = new Vector3(0, 0, depth), size = new Vector2(3f, 3f), color = new Color(1, 1, 1, 0.8f) };
            return BillboardScreenLimit.Apply(ref b, Vector3.Zero, Vector3.UnitZ, 60f, Aspect) ? b.color.a : 0f;
        }
        Assert.Equal(0.8f, Drawn(60f), 4);
        // Depths run from far to near, so each alpha may at most equal the one before; starting at
        // 1 lets the first value through.
        float last = 1f;
        foreach (var d in new[] { 30f, 10f, 6f, 4f, 3f, 2f })
        {
            float a = Drawn(d);
            Assert.True(a <= last + 1e-5f, $"alpha rises to {a} at {d} m");
            last = a;
        }
        Assert.Equal(0f, Drawn(2f));
        Assert.Equal(0f, Drawn(-1f));   // behind the camera
        // the narrow zoom magnifies: the same puff far away fades sooner
        var z = new Billboard { position = new Vector3(0, 0, 12f), size = new Vector2(3f, 3f), color = new Color(1, 1, 1, 0.8f) };
        // Passes if the puff is dropped entirely or merely fainter. Going from 60 to 20 degrees
        // enlarges it about 3.3 times (tan 30 / tan 10).
        Assert.True(!BillboardScreenLimit.Apply(ref z, Vector3.Zero, Vector3.UnitZ, 20f, Aspect) || z.color.a < Drawn(12f));
    }

    [Fact]
    public void The_explosion_flash_is_over_within_half_a_second()
    {
        var go = Rt.CreateObject("boom");
        var flash = ParticlePresets.Explosion(go);
        _host.Step();
        // Confirms that the flash did emit; otherwise the zero count below would prove nothing.
        Assert.True(flash.particleCount > 0);
        _host.Advance(0.5f);
        Assert.Equal(0, flash.particleCount);
    }
}
