namespace Chipfall.Boosters;

/// <summary>A booster that acts at once when its button is pressed (no pick on the board first).</summary>
public interface IBooster
{
    void BoosterActivate();
}
