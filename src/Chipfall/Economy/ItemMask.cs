using Chipfall.Engine.Scene;
using Chipfall.Platform;

namespace Chipfall.Economy;

/// <summary>
/// Shows its children only while a balance meets a condition. Its own object stays active, so it
/// goes on hearing of balance changes.
/// </summary>
public class ItemMask : Component
{
    public string? itemID;
    public ComparisonOperator mustBe = ComparisonOperator.Less;
    public int value = 1;

    protected override void Start() => Refresh();

    protected override void OnEnable() => Refresh();

    public void Refresh() => SetVisible(Meets(ItemInventory.GetBalance(itemID), mustBe, value));

    public static bool Meets(int balance, ComparisonOperator op, int value) => op switch
    {
        ComparisonOperator.Less => balance < value,
        ComparisonOperator.Greater => balance > value,
        ComparisonOperator.Equal => balance == value,
        ComparisonOperator.EqualLess => balance <= value,
        ComparisonOperator.EqualGreater => balance >= value,
        _ => false,
    };

    public void SetVisible(bool v)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(v);
    }
}
