namespace Zelquin;

using System.Text;

/// <summary>
/// The console's error stream made safe to write to: when it cannot take a line (closed, or a file on a full disk)
/// the line is dropped, and so is every later one, rather than the game ending over a message nobody can read.
/// </summary>
internal sealed class QuietWriter(TextWriter inner) : TextWriter
{
    private bool broken;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(char[] buffer, int index, int count) =>
        Guard(static (w, v) => w.Write(v.buffer, v.index, v.count), (buffer, index, count));

    public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);

    public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);

    public override void Flush() => Guard(static (w, _) => w.Flush(), 0);

    // One write to the real stream; the first that fails silences the stream for good.
    private void Guard<T>(Action<TextWriter, T> write, T value)
    {
        if (broken)
        {
            return;
        }

        try
        {
            write(inner, value);
        }
        catch (IOException)
        {
            broken = true;
        }
    }
}
