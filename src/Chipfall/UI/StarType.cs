/*
 * Tells which of a level's three score thresholds a star or notch stands for.
 */
namespace Chipfall.UI;

public enum StarType { First = 0, Second = 1, Third = 2 }
