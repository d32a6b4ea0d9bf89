using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The convoy mode's centre crosshair: draws its texture in a 50 px square at the screen
/// centre and sends the slow-motion golden bullet at a vehicle under it.
/// </summary>
public class crosshair_testing : Behaviour, IScreenLayer
{
    /// <summary>True while a golden bullet flies; the bullet clears it when it arrives.</summary>
    public static bool flag_is_rocket;
    static readonly int _reset = StaticState.Register(() => flag_is_rocket = false);

    public Texture? tex;
    public Template? golden_bullet_obj;
    public const float Reach = 1500f;
    /// <summary>
    /// Rays from the view pass the player's own body and shots: the camera sits just over the
    /// player's box, which a ray looking down onto the road would otherwise hit within a metre.
    /// </summary>
    public const int ViewMask = ~((1 << Player.CombatTemplates.PlayerLayer) | (1 << Player.CombatTemplates.PlayerProjectileLayer));

    protected override void Awake() { _ = _reset; }
    protected override void OnEnable() => Runtime.Render.AddLayer(this);
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected override void Update()
    {
        if (flag_is_rocket) return;
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        var centre = new Vector2(Runtime.Screen.width / 2, Runtime.Screen.height / 2);
        var ray = cam.ScreenPointToRay(centre);
        var physics = Runtime.GetSystem<PhysicsWorld>();
        if (physics is null || !physics.Raycast(ray, out var hit, Reach, ViewMask)) return;
        if (!hit.collider.CompareTag("cars") || golden_bullet_obj is null) return;
        var bullet = Instantiate(golden_bullet_obj, transform.position, Quaternion.Identity);
        // the bullet takes its target by name so it needs no link back to this class
        bullet.SendMessage("SetTarget", hit.transform);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X + 5f, e.Y, e.Z);
    }

    public int SortOrder => 5;
    public bool LayerVisible => isActiveAndEnabled && tex is not null;
    public void Draw(IPainter2D painter)
    {
        if (tex is null) return;
        int w = Runtime.Screen.width, h = Runtime.Screen.height;
        painter.DrawTexture(tex, new Rect(0, 0, tex.width, tex.height), new Rect(w / 2 - 25, h / 2 - 25, 50, 50), Color.white);
    }
}
