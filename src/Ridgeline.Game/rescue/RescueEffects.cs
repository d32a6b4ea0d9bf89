using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Rescue;

/// <summary>The rescue levels' particle effects: house fires and their smoke, the hose's drip and its jet of water.</summary>
public static class RescueEffects
{
    static readonly Quaternion Up = Maths.Euler(-90f, 0f, 0f);

    /// <summary>Flames licking up from a burning roof; loops.</summary>
    public static ParticleSystem Flames(GameObject go, float scale, float rate)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Cone; ps.coneAngle = 14f; ps.shapeRadius = 1.4f * scale;
        ps.startLifetime = new MinMax(0.5f, 1.0f);
        ps.startSpeed = new MinMax(1.6f * scale, 3.2f * scale);
        ps.startSize = new MinMax(1.3f * scale, 2.3f * scale);
        ps.startRotation = new MinMax(0, 360); ps.angularVelocity = new MinMax(-90, 90);
        ps.startColor = new Color(1f, 0.78f, 0.28f, 0.92f); ps.startColorB = new Color(1f, 0.38f, 0.07f, 0.9f); ps.randomBetweenColors = true;
        ps.colorOverLifetime = true; ps.endColor = new Color(0.75f, 0.2f, 0.08f, 0f);
        ps.sizeOverLifetime = true; ps.endSizeMultiplier = 0.35f;
        ps.gravityModifier = -0.2f;
        ps.emission.rateOverTime = rate;
        ps.additive = true;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = (int)(rate * 1.2f) + 8;
        ps.shapeRotation = Up;
        return ps;
    }

    /// <summary>A column of dark smoke; loops.</summary>
    public static ParticleSystem Smoke(GameObject go, float scale, float rate)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Cone; ps.coneAngle = 16f; ps.shapeRadius = 3f * scale;
        ps.startLifetime = new MinMax(3.5f, 5.5f);
        ps.startSpeed = new MinMax(2.0f * scale, 3.5f * scale);
        ps.startSize = new MinMax(1.8f * scale, 3f * scale);
        ps.startRotation = new MinMax(0, 360); ps.angularVelocity = new MinMax(-15, 15);
        ps.startColor = new Color(0.32f, 0.3f, 0.28f, 0.42f); ps.startColorB = new Color(0.55f, 0.52f, 0.48f, 0.34f); ps.randomBetweenColors = true;
        ps.colorOverLifetime = true; ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime = true; ps.endSizeMultiplier = 3f;
        ps.drag = 0.15f;
        ps.emission.rateOverTime = rate;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = (int)(rate * 6f) + 8;
        ps.shapeRotation = Up;
        return ps;
    }

    /// <summary>White steam puffing up where the water meets the fire; emitted by the hits, not by itself.</summary>
    public static ParticleSystem Steam(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Sphere; ps.shapeRadius = 0.6f;
        ps.startLifetime = new MinMax(0.8f, 1.4f);
        ps.startSpeed = new MinMax(0.5f, 1.5f);
        ps.startSize = new MinMax(1.0f, 1.8f);
        ps.startRotation = new MinMax(0, 360);
        ps.startColor = new Color(0.95f, 0.96f, 0.97f, 0.6f);
        ps.colorOverLifetime = true; ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime = true; ps.endSizeMultiplier = 2.5f;
        ps.gravityModifier = -0.3f;
        ps.emission.rateOverTime = 0f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 160;
        return ps;
    }

    /// <summary>The nozzle's drip while the hose is shut; loops.</summary>
    public static ParticleSystem Drip(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Cone; ps.coneAngle = 10f; ps.shapeRadius = 0.05f;
        ps.startLifetime = new MinMax(0.6f, 0.9f);
        ps.startSpeed = new MinMax(0.5f, 1.2f);
        ps.startSize = new MinMax(0.08f, 0.14f);
        ps.startColor = new Color(0.75f, 0.88f, 1f, 0.8f);
        ps.gravityModifier = 1f;
        ps.emission.rateOverTime = 5f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 12;
        return ps;
    }

    /// <summary>
    /// The jet: a short burst that the helicopter restarts every frame while it sprays, so it
    /// stops by itself when the hose shuts. Its particles collide with the world (not with
    /// the layers masked out) and end where they land.
    /// </summary>
    public static ParticleSystem WaterJet(GameObject go, int layerMask)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false; ps.duration = 0.12f;
        ps.shape = ParticleShape.Cone; ps.coneAngle = 3.5f; ps.shapeRadius = 0.08f;
        ps.startLifetime = new MinMax(2.2f, 2.6f);
        ps.startSpeed = new MinMax(21f, 23f);
        ps.startSize = new MinMax(0.75f, 1.1f);
        ps.startColor = new Color(0.9f, 0.97f, 1f, 0.95f); ps.startColorB = new Color(0.45f, 0.7f, 0.98f, 0.9f); ps.randomBetweenColors = true;
        ps.colorOverLifetime = true; ps.endColor = new Color(1f, 1f, 1f, 0.55f);
        ps.sizeOverLifetime = true; ps.endSizeMultiplier = 1.8f;
        ps.velocityStretch = 0.1f;
        ps.gravityModifier = 1f;
        ps.drag = 0.12f;
        ps.emission.rateOverTime = 75f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 220;
        var c = ps.collision;
        c.enabled = true;
        c.maxCastsPerStep = 48;
        c.layerMask = layerMask;
        c.collidesWithTriggers = true;
        c.killOnHit = true;
        return ps;
    }
}
