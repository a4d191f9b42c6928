using System.Text;

namespace Zelquin;

/// <summary>
/// The console's error stream made safe to write to: when it cannot take a line (closed, or a file on a full disk)
/// the line is dropped, and so is every later one, rather than the game ending over a message nobody can read.
/// </summary>
internal sealed class QuietWriter(TextWriter inner) : TextWriter
{
    private bool broken;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (broken)
        {
            return;
        }

        try
        {
            inner.Write(value);
        }
        catch (IOException)
        {
            broken = true;
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (broken)
        {
            return;
        }

        try
        {
            inner.Write(buffer, index, count);
        }
        catch (IOException)
        {
            broken = true;
        }
    }

    public override void Write(string? value)
    {
        if (broken)
        {
            return;
        }

        try
        {
            inner.Write(value);
        }
        catch (IOException)
        {
            broken = true;
        }
    }

    public override void WriteLine(string? value)
    {
        if (broken)
        {
            return;
        }

        try
        {
            inner.WriteLine(value);
        }
        catch (IOException)
        {
            broken = true;
        }
    }

    public override void Flush()
    {
        if (broken)
        {
            return;
        }

        try
        {
            inner.Flush();
        }
        catch (IOException)
        {
            broken = true;
        }
    }
}
