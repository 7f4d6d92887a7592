/*
 * Horizontal alignment of text about its anchor; DrawList.AddText and TextRenderer default to
 * Center.
 */
namespace Chipfall.Engine.Drawing;

public enum TextAlignment { Left, Center, Right }
