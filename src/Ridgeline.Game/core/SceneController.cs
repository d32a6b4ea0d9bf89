/*
 * Adds no members of its own to Behaviour; WaterParticleCollision gets its reference from
 * GameController.
 */
using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

public class SceneController : Behaviour { }
