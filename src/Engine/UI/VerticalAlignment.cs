/*
 * Tells Text where its block of lines sits in the rectangle's height.
 */
namespace Chipfall.Engine.UI;

public enum VerticalAlignment { Top, Middle, Bottom }
