using System.Globalization;
using System.Text;

namespace Drillborne.Game;

/// <summary>One booked run of the autopilot and what it bought after it.</summary>
public sealed record ProgressRow(int Run, int Depth, int CoinsEarned, int Bank, List<string> Bought);

/// <summary>
/// The autopilot's progression over its runs: each booked run's depth, the coins it earned, the bank after
/// booking it, and what the autopilot bought before the next run. Printed as a table and written as CSV.
/// </summary>
public sealed class ProgressTable
{
    private readonly List<ProgressRow> _rows = new();

    public IReadOnlyList<ProgressRow> Rows => _rows;

    public void Booked(int depth, int coins, int bank) => _rows.Add(new ProgressRow(_rows.Count + 1, depth, coins, bank, new List<string>()));

    /// <summary>A purchase after the last booked run (before any run: nothing is recorded).</summary>
    public void Bought(string what)
    {
        if (_rows.Count > 0) _rows[^1].Bought.Add(what);
    }

    public string Format()
    {
        var b = new StringBuilder();
        b.AppendLine(" run   depth   coins     bank  bought");
        foreach (var r in _rows)
            b.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Run,4} {r.Depth,7} {r.CoinsEarned,7} {r.Bank,8}  {(r.Bought.Count == 0 ? "-" : string.Join("; ", r.Bought))}"));
        return b.ToString();
    }

    public string Csv()
    {
        var b = new StringBuilder("run,depth,coins_earned,bank,bought\n");
        foreach (var r in _rows)
            b.Append(string.Create(CultureInfo.InvariantCulture, $"{r.Run},{r.Depth},{r.CoinsEarned},{r.Bank},\"{string.Join("; ", r.Bought)}\"\n"));
        return b.ToString();
    }
}
