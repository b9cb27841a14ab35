/*
 * Tells Transform.Rotate whether to turn about world or own axes.
 */
namespace Roamtown.Platform;

public enum Space
{
    World,
    Self,
}
