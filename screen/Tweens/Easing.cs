namespace ToviSubmodules.ToviCommon.Tweens;

/// <summary>Easing curves.</summary>
internal static class Easing
{
    public static class Back
    {
        /// <summary>The overshoot of the curve.</summary>
        public const float s = 1.70158f;

        /// <summary>0 at 0, 1 at 1, briefly above 1 in between (about 1.1 at its peak).</summary>
        public static float Out(float k)
        {
            float j = k - 1f;
            return j * j * ((s + 1f) * j + s) + 1f;
        }
    }
}
