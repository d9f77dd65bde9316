namespace Engine.UI;

public sealed class AnimationCurve
{
    public string path = "";
    public AnimatedProperty property;
    public float[] times = Array.Empty<float>();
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
