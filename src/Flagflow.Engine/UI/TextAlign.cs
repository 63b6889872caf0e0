/*
 * Sets a Text's alignment; Center is Text's default and zero value.
 */
namespace Flagflow.Engine.UI;

public enum TextAlign { Center, Left, Right }
