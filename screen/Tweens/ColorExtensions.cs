/*
 * Copies a colour with its alpha replaced; no range check happens here.
 */
using Engine;

namespace ToviSubmodules.ToviCommon.Tweens;

internal static class ColorExtensions
{
    public static Color WithAlpha(this Color color, float alpha) => new(color.r, color.g, color.b, alpha);
}
