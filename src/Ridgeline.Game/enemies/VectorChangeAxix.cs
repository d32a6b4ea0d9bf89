using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Enemies;

/// <summary>A trigger zone on the road: a vehicle driving through it changes its stop time and swerve.</summary>
public class VectorChangeAxix : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.attachedObject;
        if (!go.CompareTag("Enemy")) return;
        var car = go.GetComponent<car_AI>();
        if (car is not null) car.isChangeAxix = true;
    }
}
