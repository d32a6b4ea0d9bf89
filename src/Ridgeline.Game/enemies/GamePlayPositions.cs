/*
 * Serves the foot soldiers' battlefield points by group and set number. Awake publishes the
 * component through UniversalController and wraps the scene arrays in one structure per group
 * under key 1. Each public getter resolves its set through Basic or Advance, which apply
 * Test.PositionSet first, and turns a miss into an empty array. TargetAssigner reads the hiding
 * points in its Start, because lookups find nothing before Awake has run here.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The battlefield's point sets for foot soldiers, a basic and an advance group, each with
/// standing, patrol, hiding, retreat and birth points, keyed by position-set number (only 1 exists).
/// </summary>
public class GamePlayPositions : Behaviour
{
    public sealed class GamePositionStructure
    {
        /// <summary>
        /// All five parameters have the same type, so swapped arguments compile silently; keep the
        /// order standing, patrol, hiding, retreat, birth.
        /// </summary>
        public GamePositionStructure(Transform[] standing, Transform[] petroling, Transform[] hiding, Transform[] fakeHiding, Transform[] generating)
        {
            enemy_Standing_pos = standing;
            enemy_petroling = petroling;
            enemy_hiding = hiding;
            fake_enemy_hiding = fakeHiding;
            enemy_generating_pos = generating;
        }

        public Transform[] enemy_Standing_pos { get; }
        public Transform[] enemy_petroling { get; }
        public Transform[] enemy_hiding { get; }
        public Transform[] fake_enemy_hiding { get; }
        public Transform[] enemy_generating_pos { get; }
    }

    /// <summary>
    /// A separate type from the basic structure, so the compiler rejects a basic set where an
    /// advance set is expected.
    /// </summary>
    public sealed class X_GamePositionStructure
    {
        public X_GamePositionStructure(Transform[] standing, Transform[] petroling, Transform[] hiding, Transform[] fakeHiding, Transform[] generating)
        {
            xenemy_Standing_pos = standing;
            xenemy_petroling = petroling;
            xenemy_hiding = hiding;
            xfake_enemy_hiding = fakeHiding;
            xenemy_generating_pos = generating;
        }

        public Transform[] xenemy_Standing_pos { get; }
        public Transform[] xenemy_petroling { get; }
        public Transform[] xenemy_hiding { get; }
        public Transform[] xfake_enemy_hiding { get; }
        public Transform[] xenemy_generating_pos { get; }
    }

    // ---- scene settings: basic group ----
    public Transform[] enemy_standing_pos1 = Array.Empty<Transform>();
    public Transform[] enemy_petroling1 = Array.Empty<Transform>();
    public Transform[] enemy_hiding1 = Array.Empty<Transform>();
    public Transform[] fake_enemy_hiding1 = Array.Empty<Transform>();
    /// <summary>
    /// Feeds enemy_generating_pos, which getGenrationPOS returns.
    /// </summary>
    public Transform[] enemy_born_pos1 = Array.Empty<Transform>();

    // ---- scene settings: advance group ----
    public Transform[] xenemy_standing_pos1 = Array.Empty<Transform>();
    public Transform[] xenemy_petroling1 = Array.Empty<Transform>();
    public Transform[] xenemy_hiding1 = Array.Empty<Transform>();
    public Transform[] xfake_enemy_hiding1 = Array.Empty<Transform>();
    public Transform[] xenemy_born_pos1 = Array.Empty<Transform>();

    /// <summary>
    /// Empty until Awake fills it, so an earlier lookup misses even for set 1.
    /// </summary>
    public Dictionary<int, GamePositionStructure> basic_dictionary = new();
    public Dictionary<int, X_GamePositionStructure> dictionary = new();

    protected override void Awake()
    {
        UniversalController.Instance.ref_gameplayPostions = this;
        // The structures hold the same array objects as the scene fields: changing an element
        // later shows in lookups, but assigning a new array to a field does not.
        basic_dictionary = new Dictionary<int, GamePositionStructure>
        {
            [1] = new GamePositionStructure(enemy_standing_pos1, enemy_petroling1, enemy_hiding1, fake_enemy_hiding1, enemy_born_pos1),
        };
        dictionary = new Dictionary<int, X_GamePositionStructure>
        {
            [1] = new X_GamePositionStructure(xenemy_standing_pos1, xenemy_petroling1, xenemy_hiding1, xfake_enemy_hiding1, xenemy_born_pos1),
        };
    }

    /// <summary>
    /// Set 0 becomes 1 and is found; set 2 stays 2, misses, is logged and gives null, which the
    /// getters turn into an empty array.
    /// </summary>
    GamePositionStructure? Basic(int set)
    {
        if (basic_dictionary.TryGetValue(Test.PositionSet(set), out var s)) return s;
        Log.ErrorOnce("positions-set:" + set, $"GamePlayPositions: no position set {set}; only set 1 exists.");
        return null;
    }

    /// <summary>
    /// Same lookup for the advance group; its error key matches the one in Basic for the same
    /// number.
    /// </summary>
    X_GamePositionStructure? Advance(int set)
    {
        if (dictionary.TryGetValue(Test.PositionSet(set), out var s)) return s;
        Log.ErrorOnce("positions-set:" + set, $"GamePlayPositions: no position set {set}; only set 1 exists.");
        return null;
    }

    /// <summary>
    /// The getters hand out the stored array itself, not a copy, so callers must treat it as
    /// read-only. The fallback also covers a scene array that was set to null.
    /// </summary>
    public Transform[] getPetrolPOS(int set) => Basic(set)?.enemy_petroling ?? Array.Empty<Transform>();
    public Transform[] getHidingPOS(int set) => Basic(set)?.enemy_hiding ?? Array.Empty<Transform>();
    public Transform[] getFakeHidingPOS(int set) => Basic(set)?.fake_enemy_hiding ?? Array.Empty<Transform>();
    public Transform[] getStandingPOS(int set) => Basic(set)?.enemy_Standing_pos ?? Array.Empty<Transform>();
    public Transform[] getGenrationPOS(int set) => Basic(set)?.enemy_generating_pos ?? Array.Empty<Transform>();

    public Transform[] getXPetrolPOS(int set) => Advance(set)?.xenemy_petroling ?? Array.Empty<Transform>();
    public Transform[] getXHidingPOS(int set) => Advance(set)?.xenemy_hiding ?? Array.Empty<Transform>();
    public Transform[] getXFakeHidingPOS(int set) => Advance(set)?.xfake_enemy_hiding ?? Array.Empty<Transform>();
    public Transform[] getXStandingPOS(int set) => Advance(set)?.xenemy_Standing_pos ?? Array.Empty<Transform>();
    public Transform[] getXGenrationPOS(int set) => Advance(set)?.xenemy_generating_pos ?? Array.Empty<Transform>();
}
