using Colvia.Engine.UI;

namespace Colvia.Desktop.Tests;

public sealed partial class GameProcess
{
    /// <summary>
    /// Asks a game started with --dev for the controls on screen ("layout", answered on its next frame); null
    /// when the answer does not end within <paramref name="timeout"/>. The grown-up check's answer, while it
    /// is open, comes as <see cref="LaidOutGateAnswer"/>.
    /// </summary>
    public IReadOnlyList<LaidOutControl>? QueryLayout(TimeSpan timeout)
    {
        var mark = LineCount;
        try
        {
            _process.StandardInput.WriteLine("layout");
            _process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return null;
        }

        if (WaitForLine(l => l == "dev layout end", timeout, mark) is null)
        {
            return null;
        }

        var lines = Lines.Skip(mark).TakeWhile(l => l != "dev layout end").Where(l => l.StartsWith("dev layout: ", StringComparison.Ordinal)).Select(l => l["dev layout: ".Length..]).ToList();
        var answer = lines.FirstOrDefault(l => l.StartsWith("gate-answer ", StringComparison.Ordinal));
        LaidOutGateAnswer = answer is null ? null : int.Parse(answer["gate-answer ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var picture = lines.FirstOrDefault(l => l.StartsWith("picture ", StringComparison.Ordinal));
        Picture = picture is null ? null : LaidOutControl.Parse(picture + " enabled");
        return lines.Where(l => !l.StartsWith("picture ", StringComparison.Ordinal)).Select(LaidOutControl.Parse).OfType<LaidOutControl>().ToList();
    }

    /// <summary>The open picture's rectangle (as a control named "picture") from the last <see cref="QueryLayout"/>, null when none was open.</summary>
    public LaidOutControl? Picture { get; private set; }

    /// <summary>The grown-up check's answer from the last <see cref="QueryLayout"/>, null while the check was closed.</summary>
    public int? LaidOutGateAnswer { get; private set; }
}
