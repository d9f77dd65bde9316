using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// A content file that cannot be used, as one line "file:line: problem" (or "file: problem" without a
/// line). Readers throw it for anything wrong with the file, so callers catch one kind and load nothing.
/// </summary>
public sealed class ContentFileException : FormatException
{
    /// <summary>Makes the exception; <paramref name="line"/> is 1-based, 0 when the problem has no line. The message is cut to one line of at most 600 characters.</summary>
    public ContentFileException(string file, int line, string problem)
        : base(OutsideText.OneLine(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", 600))
    {
        File = file; Line = line; Problem = problem;
    }

    /// <summary>The file as the reader named it (usually its path under the content folder).</summary>
    public string File { get; }
    /// <summary>1-based line of the problem; 0 when it concerns the whole file.</summary>
    public int Line { get; }
    /// <summary>The problem alone, without file and line.</summary>
    public string Problem { get; }

    /// <summary>Reads a JSON record; every failure of the reader (syntax, types, values) becomes a <see cref="ContentFileException"/>.</summary>
    public static T? ReadJson<T>(string file, string text, JsonSerializerOptions? options = null)
    {
        try { return JsonSerializer.Deserialize<T>(text, options); }
        catch (JsonException ex)
        {
            // the reader's message ends with where it was; the line goes in front instead
            var msg = ex.Message;
            int cut = msg.IndexOf(" Path: ", StringComparison.Ordinal);
            if (cut < 0) cut = msg.IndexOf(" LineNumber: ", StringComparison.Ordinal);
            var problem = cut > 0 ? msg[..cut] : msg;
            if (!string.IsNullOrEmpty(ex.Path)) problem += " (at " + ex.Path + ")";
            throw new ContentFileException(file, ex.LineNumber is long l ? (int)Math.Min(l + 1, int.MaxValue) : 0, problem);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new ContentFileException(file, 0, ex.Message);
        }
    }
}
