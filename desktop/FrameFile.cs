using System.Globalization;
using System.Text;
using Engine;

namespace DressUp.Desktop;

/// <summary>
/// Keeps the number of the last finished frame in a file, rewritten in place at the end of every
/// frame, so a program driving the window from outside (the window tests) can wait for the game
/// to have played a number of frames after its input instead of for a fixed time.
/// </summary>
sealed class FrameFile : IDisposable
{
    readonly EngineHost _host;
    readonly FileStream _file;
    readonly byte[] _line = new byte[12];

    FrameFile(EngineHost host, FileStream file)
    {
        _host = host;
        _file = file;
        host.FrameEnded += Write;
        Write();
    }

    public static FrameFile? Open(EngineHost host, string path)
    {
        try { return new FrameFile(host, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.Log.Write(LogLevel.Error, "--frame-file: " + OutsideText.OneLine(ex.Message));
            return null;
        }
    }

    void Write()
    {
        // fixed width, one write: a reader never sees half a number
        var n = _host.Clock.frameCount;
        Encoding.ASCII.GetBytes(n.ToString("D11", CultureInfo.InvariantCulture), _line);
        _line[11] = (byte)'\n';
        try
        {
            _file.Position = 0;
            _file.Write(_line);
            _file.Flush();
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _host.FrameEnded -= Write;
        _file.Dispose();
    }
}
