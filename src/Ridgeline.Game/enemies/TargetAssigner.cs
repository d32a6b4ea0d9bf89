using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>Hands out hiding points so that no two soldiers of an arena share one.</summary>
public class TargetAssigner : Behaviour
{
    public Transform[] hidingTarget = Array.Empty<Transform>();
    public Transform[] hidingTargetAdvance = Array.Empty<Transform>();
    public List<UniquePos> unique_pos = new();
    public List<UniquePos> unique_posXadvance = new();
    public Vector3 selectedPos;
    public int hidingIndex = -1;
    public Vector3 XselectedPos;
    public int XhidingIndex = -1;

    /// <summary>Random draws before falling back to a scan; keeps a nearly full arena cheap.</summary>
    public const int RandomTriesPerSlot = 4;

    protected override void Awake() => UniversalController.Instance.ref_targetAssigner = this;

    // after every component has woken, so the positions are registered
    protected override void Start()
    {
        var positions = UniversalController.Instance.ref_gameplayPostions;
        if (positions is null)
        {
            Log.Error("TargetAssigner: no GamePlayPositions is registered; there are no hiding slots.");
            return;
        }
        hidingTarget = positions.getHidingPOS(Test.current_levelNO);
        hidingTargetAdvance = positions.getXHidingPOS(Test.current_levelNO);
        foreach (var t in hidingTarget) unique_pos.Add(new UniquePos(t.position, true));
        foreach (var t in hidingTargetAdvance) unique_posXadvance.Add(new UniquePos(t.position, true));
    }

    public int hideEnemyIndex()
    {
        int i = Take(unique_pos, "basic");
        if (i >= 0) { hidingIndex = i; selectedPos = unique_pos[i].pos; }
        return i;
    }

    public int XhideEnemyIndex()
    {
        int i = Take(unique_posXadvance, "advance");
        if (i >= 0) { XhidingIndex = i; XselectedPos = unique_posXadvance[i].pos; }
        return i;
    }

    public void reset_IndexSpace(int index) => Free(unique_pos, index);
    public void Xreset_IndexSpace(int index) => Free(unique_posXadvance, index);

    /// <summary>
    /// A uniform draw among the slots, retried a bounded number of times, then a scan from a
    /// random start. When every slot is taken a taken point is handed out (and logged) rather
    /// than waiting for one to come free.
    /// </summary>
    int Take(List<UniquePos> slots, string arena)
    {
        int n = slots.Count;
        if (n == 0)
        {
            Log.ErrorOnce("hiding-none:" + arena, $"TargetAssigner: the {arena} arena has no hiding points.");
            return -1;
        }
        int index = -1;
        for (int tries = 0; tries < n * RandomTriesPerSlot; tries++)
        {
            int i = Random.Range(0, n);
            if (slots[i].occupied) { index = i; break; }
        }
        if (index < 0)
        {
            int start = Random.Range(0, n);
            for (int k = 0; k < n; k++)
            {
                int i = (start + k) % n;
                if (slots[i].occupied) { index = i; break; }
            }
        }
        if (index < 0)
        {
            index = Random.Range(0, n);
            Log.Warn($"TargetAssigner: every {arena} hiding point is taken; sharing point {index}.");
        }
        slots[index].occupied = false;
        return index;
    }

    static void Free(List<UniquePos> slots, int index)
    {
        if (index >= 0 && index < slots.Count) slots[index].occupied = true;
    }
}
