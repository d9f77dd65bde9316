namespace Engine.UI;

/// <summary>One animated value of a clip: keys of time and value for one property of one object.</summary>
public sealed class AnimationCurve
{
    /// <summary>The target object as a "/"-separated path of child names below the animated object; "" is the object itself.</summary>
    public string path = "";
    /// <summary>What the curve drives on the target.</summary>
    public AnimatedProperty property;
    /// <summary>Key times in seconds from the start of the clip, ascending; as long as <see cref="values"/>.</summary>
    public float[] times = Array.Empty<float>();
    /// <summary>Key values, one per time.</summary>
    public float[] values = Array.Empty<float>();

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    public float Evaluate(float t)
    {
        var n = times.Length;
        if (n == 0) return 0;
        if (t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        for (int i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            var span = times[i] - times[i - 1];
            var f = span <= 0 ? 1 : (t - times[i - 1]) / span;
            return values[i - 1] + (values[i] - values[i - 1]) * f;
        }
        return values[n - 1];
    }
}
