/*
 * Configures particle systems in code for flames, smoke, blasts, gunfire, dust and water. Every
 * preset gets its component from Add and then overwrites the settings it cares about; whatever it
 * leaves alone keeps the engine's default. The scale argument multiplies sizes and speeds but
 * never lifetimes, emission rates, gravity or drag, so a larger effect reaches further in the same
 * time with the same number of particles. Continuous presets set a rate, one-shot ones set the
 * rate to zero and add a burst. No state is kept between calls, and a repeated call on one object
 * adds further systems instead of reusing the earlier ones.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// Ready-made effects. Each adds its systems to <paramref name="go"/> (and to child objects for
/// the parts of a compound effect) and returns the top system; Play(true) starts them all.
/// Cones emit along the object's forward.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Turns a forward-pointing emitter to point up.</summary>
    static readonly Quaternion Up = Maths.Euler(-90f, 0f, 0f);

    /// <summary>
    /// Sets nothing but the start flag, so the caller must configure the rest. Presets described as
    /// looping rely on the component's default for loop, while the one-shot ones turn it off
    /// themselves.
    /// </summary>
    static ParticleSystem Add(GameObject go, bool play)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = play;
        return ps;
    }

    /// <summary>Flames licking upwards; loops.</summary>
    public static ParticleSystem Fire(GameObject go, float scale = 1f, bool playOnAwake = true)
    {
        var ps = Add(go, playOnAwake);
        ps.shape = ParticleShape.Cone; ps.coneAngle = 12f; ps.shapeRadius = 0.4f * scale;
        ps.startLifetime = new MinMax(0.45f, 0.9f);
        // Distance covered is speed times lifetime, so it grows with scale: at scale 1 the
        // fastest, longest-lived flame starts out able to climb about 2.4 × 0.9 = 2.2 units, at
        // scale 2 about 4.3.
        ps.startSpeed = new MinMax(1.2f * scale, 2.4f * scale);
        ps.startSize = new MinMax(0.5f * scale, 0.9f * scale);
        ps.startRotation = new MinMax(0, 360); ps.angularVelocity = new MinMax(-90, 90);
        ps.startColor = new Color(1f, 0.75f, 0.25f, 0.9f); ps.startColorB = new Color(1f, 0.4f, 0.08f, 0.9f); ps.randomBetweenColors = true;
        ps.colorOverLifetime = true; ps.endColor = new Color(0.8f, 0.25f, 0.1f, 0f);
        ps.sizeOverLifetime = true; ps.endSizeMultiplier = 0.3f;
        // Negative gravity makes the flames gain upward speed as they burn.
        ps.gravityModifier = -0.15f;
        ps.emission.rateOverTime = 40f;
        ps.additive = true;
        // World space leaves flames already emitted where they are when the object moves, so a
        // burning vehicle trails its fire.
        ps.simulationSpace = ParticleSimulationSpace.World;
        // The cap must stay above rate times longest lifetime, or emission would stall: 40 × 0.9 =
        // 36 live flames here, well under 80.
        ps.maxParticles = 80;
        ps.shapeRotation = Up;
        return ps;
    }

    /// <summary>Grey smoke rising and spreading; loops.</summary>
    public static ParticleSystem Smoke(GameObject go, float scale = 1f, bool playOnAwake = true)
    {
        var ps = Add(go, playOnAwake);
        ps.shape = ParticleShape.Cone; ps.coneAngle = 18f; ps.shapeRadius = 0.5f * scale;
        ps.startLifetime = new MinMax(2.5f, 4f);
        ps.startSpeed = new MinMax(0.8f * scale, 1.8f * scale);
        ps.startSize = new MinMax(1.0f * scale, 1.6f * scale);
        ps.startRotation = new MinMax(0, 360); ps.angularVelocity = new MinMax(-20, 20);
        ps.startColor = new Color(0.35f, 0.35f, 0.35f, 0.55f); ps.startColorB = new Color(0.5f, 0.48f, 0.45f, 0.45f); ps.randomBetweenColors = true;
        ps.colorOverLifetime = true; ps.endColor = new Color(1f, 1f, 1f, 0f);
        // Puffs swell as they fade: the largest starts at 1.6 units and ends at 1.6 × 3 = 4.8 at
        // scale 1.
        ps.sizeOverLifetime = true; ps.endSizeMultiplier = 3f;
        ps.drag = 0.2f;
        ps.emission.rateOverTime = 12f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Smoke lives longer than fire, so a lower rate still fills more of the cap: 12 × 4 = 48
        // live puffs at most.
        ps.maxParticles = 80;
        ps.shapeRotation = Up;
        return ps;
    }

    /// <summary>A one-shot blast: a bright flash, flying debris and a rolling smoke cloud (children "Flash", "Debris", "Smoke").</summary>
    public static ParticleSystem Explosion(GameObject go, float scale = 1f, bool playOnAwake = true)
    {
        // The flash sits on the object itself and the other two parts on children, all given the
        // same playOnAwake so that they start together.
        var flash = Add(go, playOnAwake);
        flash.loop = false; flash.duration = 0.3f;
        flash.shape = ParticleShape.Sphere; flash.shapeRadius = 0.6f * scale;
        flash.startLifetime = new MinMax(0.15f, 0.35f);
        flash.startSpeed = new MinMax(2f * scale, 6f * scale);
        flash.startSize = new MinMax(2.5f * scale, 4f * scale);
        flash.startColor = new Color(1f, 0.9f, 0.6f, 1f); flash.startColorB = new Color(1f, 0.55f, 0.15f, 1f); flash.randomBetweenColors = true;
        flash.colorOverLifetime = true; flash.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        flash.sizeOverLifetime = true; flash.endSizeMultiplier = 1.8f;
        // With the rate at zero the burst at time 0 is the only source; its upper count of 18 has
        // to fit within maxParticles.
        flash.emission.rateOverTime = 0f; flash.emission.bursts.Add(new ParticleBurst(0f, 14, 18));
        flash.additive = true; flash.simulationSpace = ParticleSimulationSpace.World; flash.maxParticles = 24;

        // Debris has no colour fade, so chips stay opaque until their lifetime ends, and it is not
        // additive because its dark browns would barely show if added to the background.
        var debris = Add(go.CreateChild("Debris"), playOnAwake);
        debris.loop = false; debris.duration = 0.2f;
        debris.shape = ParticleShape.Hemisphere; debris.shapeRadius = 0.4f * scale;
        debris.startLifetime = new MinMax(0.8f, 1.6f);
        debris.startSpeed = new MinMax(6f * scale, 14f * scale);
        debris.startSize = new MinMax(0.12f * scale, 0.3f * scale);
        debris.startColor = new Color(0.25f, 0.2f, 0.15f, 1f); debris.startColorB = new Color(0.5f, 0.42f, 0.3f, 1f); debris.randomBetweenColors = true;
        debris.gravityModifier = 1f; debris.angularVelocity = new MinMax(-400, 400);
        debris.emission.rateOverTime = 0f; debris.emission.bursts.Add(new ParticleBurst(0f, 20, 28));
        debris.simulationSpace = ParticleSimulationSpace.World; debris.maxParticles = 32;
        // A hemisphere has a direction, so it is turned to throw debris upwards; the flash and
        // smoke use full spheres and need no turn.
        debris.shapeRotation = Up;

        var smoke = Add(go.CreateChild("Smoke"), playOnAwake);
        smoke.loop = false; smoke.duration = 0.6f;
        smoke.shape = ParticleShape.Sphere; smoke.shapeRadius = 1.2f * scale;
        // The short delay lets the flash show before smoke covers it.
        smoke.startDelay = 0.05f;
        // Smoke outlasts the other parts and sets how long the object must be kept: up to 0.05 +
        // 3.5 = 3.55 seconds, against 1.6 for debris and 0.35 for the flash.
        smoke.startLifetime = new MinMax(2f, 3.5f);
        smoke.startSpeed = new MinMax(0.8f * scale, 2.5f * scale);
        smoke.startSize = new MinMax(2f * scale, 3.2f * scale);
        smoke.startRotation = new MinMax(0, 360); smoke.angularVelocity = new MinMax(-25, 25);
        smoke.startColor = new Color(0.22f, 0.2f, 0.18f, 0.8f); smoke.startColorB = new Color(0.4f, 0.37f, 0.33f, 0.7f); smoke.randomBetweenColors = true;
        smoke.colorOverLifetime = true; smoke.endColor = new Color(1f, 1f, 1f, 0f);
        smoke.sizeOverLifetime = true; smoke.endSizeMultiplier = 2.4f;
        smoke.gravityModifier = -0.05f; smoke.drag = 0.6f;
        smoke.emission.rateOverTime = 0f; smoke.emission.bursts.Add(new ParticleBurst(0f, 10, 14));
        smoke.simulationSpace = ParticleSimulationSpace.World; smoke.maxParticles = 20;
        return flash;
    }

    /// <summary>A short star of flame at a muzzle, along the object's forward.</summary>
    public static ParticleSystem MuzzleFlash(GameObject go, float scale = 1f, bool playOnAwake = true)
    {
        var ps = Add(go, playOnAwake);
        ps.loop = false; ps.duration = 0.05f;
        // The radius is fixed, unlike in the other presets with a radius, so the flame springs
        // from a near-point at any scale. No shapeRotation is set, which keeps the cone on the
        // barrel's line.
        ps.shape = ParticleShape.Cone; ps.coneAngle = 8f; ps.shapeRadius = 0.02f;
        ps.startLifetime = new MinMax(0.04f, 0.08f);
        ps.startSpeed = new MinMax(2f * scale, 6f * scale);
        ps.startSize = new MinMax(0.35f * scale, 0.6f * scale);
        ps.startRotation = new MinMax(0, 360);
        ps.startColor = new Color(1f, 0.9f, 0.5f, 1f); ps.startColorB = new Color(1f, 0.6f, 0.2f, 1f); ps.randomBetweenColors = true;
        ps.velocityStretch = 0.08f;
        ps.emission.rateOverTime = 0f; ps.emission.bursts.Add(new ParticleBurst(0f, 4, 6));
        // Local space keeps the flash attached to the muzzle while the gun moves or turns during
        // its few hundredths of a second.
        ps.additive = true; ps.simulationSpace = ParticleSimulationSpace.Local; ps.maxParticles = 8;
        return ps;
    }

    /// <summary>Dust kicked up at the ground (wheels, impacts); loops at a low rate.</summary>
    public static ParticleSystem Dust(GameObject go, float scale = 1f, bool playOnAwake = true)
    {
        var ps = Add(go, playOnAwake);
        ps.shape = ParticleShape.Hemisphere; ps.shapeRadius = 0.6f * scale;
        ps.startLifetime = new MinMax(1f, 2f);
        ps.startSpeed = new MinMax(0.5f * scale, 1.5f * scale);
        ps.startSize = new MinMax(0.6f * scale, 1.1f * scale);
        ps.startRotation = new MinMax(0, 360);
        ps.startColor = new Color(0.62f, 0.55f, 0.42f, 0.5f); ps.startColorB = new Color(0.72f, 0.66f, 0.52f, 0.35f); ps.randomBetweenColors = true;
        ps.colorOverLifetime = true; ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime = true; ps.endSizeMultiplier = 2.2f;
        // Strong drag stops the dust soon after it is kicked up, and the slight gravity lets it
        // settle slowly.
        ps.drag = 1f; ps.gravityModifier = 0.02f;
        ps.emission.rateOverTime = 10f;
        ps.simulationSpace = ParticleSimulationSpace.World; ps.maxParticles = 40;
        ps.shapeRotation = Up;
        return ps;
    }

    /// <summary>A hose's water jet along the object's forward, with a child "Mist" of fine spray.</summary>
    public static ParticleSystem WaterSpray(GameObject go, float scale = 1f, bool playOnAwake = true)
    {
        var jet = Add(go, playOnAwake);
        jet.shape = ParticleShape.Cone; jet.coneAngle = 4f; jet.shapeRadius = 0.05f * scale;
        jet.startLifetime = new MinMax(0.8f, 1.2f);
        // Before gravity bends it, the jet's reach is 11 × 0.8 = 8.8 to 13 × 1.2 = 15.6 units at
        // scale 1. Gravity does not scale, so a larger scale also gives a flatter arc.
        jet.startSpeed = new MinMax(11f * scale, 13f * scale);
        jet.startSize = new MinMax(0.18f * scale, 0.3f * scale);
        jet.startColor = new Color(0.75f, 0.85f, 1f, 0.8f); jet.startColorB = new Color(0.9f, 0.95f, 1f, 0.7f); jet.randomBetweenColors = true;
        jet.colorOverLifetime = true; jet.endColor = new Color(1f, 1f, 1f, 0.1f);
        jet.sizeOverLifetime = true; jet.endSizeMultiplier = 2.5f;
        jet.gravityModifier = 1f; jet.velocityStretch = 0.05f;
        jet.emission.rateOverTime = 90f;
        // At 90 a second for up to 1.2 seconds, about 108 drops are alive, so raising the rate or
        // lifetime much further means raising this cap too.
        jet.simulationSpace = ParticleSimulationSpace.World; jet.maxParticles = 160;

        var mist = Add(go.CreateChild("Mist"), playOnAwake);
        mist.shape = ParticleShape.Cone; mist.coneAngle = 14f; mist.shapeRadius = 0.1f * scale;
        mist.startLifetime = new MinMax(0.6f, 1.1f);
        mist.startSpeed = new MinMax(5f * scale, 8f * scale);
        mist.startSize = new MinMax(0.5f * scale, 0.9f * scale);
        mist.startColor = new Color(0.9f, 0.95f, 1f, 0.25f);
        mist.colorOverLifetime = true; mist.endColor = new Color(1f, 1f, 1f, 0f);
        mist.sizeOverLifetime = true; mist.endSizeMultiplier = 3f;
        // Less gravity and added drag make the mist lag behind the jet and hang in the air.
        mist.gravityModifier = 0.4f; mist.drag = 0.8f;
        mist.emission.rateOverTime = 30f;
        mist.simulationSpace = ParticleSimulationSpace.World; mist.maxParticles = 60;
        return jet;
    }

    /// <summary>A glowing streak that follows a moving bullet (rate over distance).</summary>
    public static ParticleSystem Tracer(GameObject go, float scale = 1f, bool playOnAwake = true)
    {
        var ps = Add(go, playOnAwake);
        ps.shape = ParticleShape.Point;
        ps.startLifetime = new MinMax(0.08f, 0.12f);
        // Zero speed leaves each particle where the bullet dropped it, so the streak comes wholly
        // from the object's own movement.
        ps.startSpeed = new MinMax(0f, 0f);
        ps.startSize = new MinMax(0.12f * scale, 0.12f * scale);
        ps.startColor = new Color(1f, 0.85f, 0.4f, 1f);
        ps.colorOverLifetime = true; ps.endColor = new Color(1f, 0.5f, 0.2f, 0f);
        // Emission follows distance, one particle about every 0.67 units, so spacing stays even at
        // any speed and a still object emits nothing.
        ps.emission.rateOverTime = 0f; ps.emission.rateOverDistance = 1.5f;
        // World space is essential here, since in local space the particles would ride along with
        // the bullet and form no streak. At 100 units a second the trail is 8 to 12 units long and
        // holds about 18 particles; the cap is reached near 355.
        ps.additive = true; ps.simulationSpace = ParticleSimulationSpace.World; ps.maxParticles = 64;
        return ps;
    }
}
