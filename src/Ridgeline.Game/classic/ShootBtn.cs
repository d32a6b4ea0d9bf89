using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The convoy mode's fire button, a screen texture polled every frame: each finger inside it
/// asks for a shot every frame, and the launcher's own fire rate decides which requests fire.
/// </summary>
public class ShootBtn : Behaviour
{
    public enum ButtonType { shootBtn = 0 }

    /// <summary>Screen rectangle of the button, pixels from the top left.</summary>
    public Rect guiBtnSimple = new(0, 0, 128, 128);
    public bool Shootbtn_Active;
    public WeaponController? weaponController;
    public ButtonType btnType = ButtonType.shootBtn;
    public Texture? shootTex, shootSelectorTex;
    public GameObject? spawner_GO;

    protected override void OnEnable() => Shootbtn_Active = true;

    /// <summary>The button's face on the convoy screen: while set, the button acts only when shown and follows its design rectangle.</summary>
    public ScreenTexture? face;

    protected override void Update()
    {
        var input = Input;
        int h = Runtime.Screen.height;
        if (face is not null)
        {
            if (!face.shown || InGameGUI.Idle) return;
            guiBtnSimple = face.ScreenRect(Runtime.Screen.width, h);
        }
        for (int i = 0; i < input.touchCount; i++)
        {
            var p = input.GetTouch(i).position;
            if (guiBtnSimple.Contains(new Vector2(p.X, h - p.Y))) ButtonPressedAction();
        }
    }

    public void ButtonPressedAction()
    {
        if (btnType == ButtonType.shootBtn) weaponController?.LaunchWeapon();
    }
}
