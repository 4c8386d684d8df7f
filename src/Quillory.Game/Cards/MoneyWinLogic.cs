using System.Globalization;
using System.Text.RegularExpressions;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Holds the player's money-win sequence, fetched once the player is known to the backend, and answers
/// whether the card with a given total-played number is a money win and for how much. Also splits
/// comma-separated text.
/// </summary>
public sealed partial class MoneyWinLogic : Component
{
    public const string DefaultWinSequenceFunction = "Quillory-live-getWinSequence";

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>A sequence has been received; cleared when the component is destroyed.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    /// <summary>The win-sequence cloud function.</summary>
    public string _winSequenceFunctionName = DefaultWinSequenceFunction;

    /// <summary>The wins of one cycle, as last received.</summary>
    public List<Win> Wins = [];

    /// <summary>Length of one cycle in cards, as last received.</summary>
    public int winSequenceLastCardNumber;

    private bool _reportedCycleWithoutLength;

    protected override void Awake() => StartupNotifications.OnUserInitChecksComplete.Add(FetchWinSequence);

    protected override void OnDestroy()
    {
        StartupNotifications.OnUserInitChecksComplete.Remove(FetchWinSequence);
        IsDone = false;
    }

    /// <summary>Asks for the player's sequence; a failure keeps the one held.</summary>
    public void FetchWinSequence()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.Log("no win sequence received.");
            return;
        }
        var request = new WinSequenceRequest { FBid = aws._fbManager?.FBid ?? "" };
        aws.CallLambdaFunctionWithTypedCallback<WinCollection>(_winSequenceFunctionName, request, OnWinSequenceReceived);
    }

    /// <summary>
    /// Where a running card total falls in the cycle: totals up to the cycle length stay as they are, larger
    /// ones wrap (with a cycle of 50: 50 → 50, 51 → 1, 120 → 20). A sequence without a positive length
    /// cannot wrap, so the total is returned unchanged.
    /// </summary>
    public int GetAdjustedCardNumber(int TotalCardsPlayed)
    {
        var cycle = winSequenceLastCardNumber;
        if (TotalCardsPlayed <= cycle)
            return TotalCardsPlayed;
        if (cycle <= 0)
        {
            if (!_reportedCycleWithoutLength)
                DebugDev.LogError("win sequence has no positive length: " + cycle.ToString(CultureInfo.InvariantCulture));
            _reportedCycleWithoutLength = true;
            return TotalCardsPlayed;
        }
        return ((TotalCardsPlayed - 1) % cycle) + 1;
    }

    /// <summary>Whether the card with this total is a money win; with two wins on one card number the later one counts.</summary>
    public bool ShouldWinOnCardPlayed(int TotalCardsPlayed, out float amount)
    {
        amount = 0f;
        var cardNumber = GetAdjustedCardNumber(TotalCardsPlayed);
        DebugDev.Log("ShouldWinOnCardPlayed");
        DebugDev.Log("checking for win on cardNumber " + cardNumber.ToString(CultureInfo.InvariantCulture));
        var wins = false;
        foreach (var win in Wins)
        {
            if (win.cardNumber != cardNumber)
                continue;
            amount = win.amount;
            wins = true;
        }
        return wins;
    }

    /// <summary>
    /// The text as a grid of [column, row]: one row per line (plus one), one column more than the widest line,
    /// doubled double quotes made single; cells without a field are empty.
    /// </summary>
    public static string[,] SplitCsvGrid(string csvText)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        var lines = csvText.Split('\n');
        var rows = lines.Select(SplitCsvLine).ToList();
        var width = rows.Count == 0 ? 0 : rows.Max(fields => fields.Length);
        var grid = new string[width + 1, lines.Length + 1];
        for (var x = 0; x < grid.GetLength(0); x++)
        {
            for (var y = 0; y < grid.GetLength(1); y++)
                grid[x, y] = "";
        }
        for (var y = 0; y < rows.Count; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
                grid[x, y] = rows[y][x].Replace("\"\"", "\"", StringComparison.Ordinal);
        }
        return grid;
    }

    /// <summary>
    /// The fields of one line: empty, quoted (quotes dropped, a doubled quote inside kept doubled, commas
    /// inside kept), or a run of anything but commas and line ends.
    /// </summary>
    public static string[] SplitCsvLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return [.. CsvField().Matches(line).Select(match => match.Groups["field"].Value)];
    }

    [GeneratedRegex("""(?:(?<field>(?=[,\r\n]))|"(?<field>(?:[^"]|"")*)"|(?<field>[^,\r\n]+)),?""", RegexOptions.CultureInvariant)]
    private static partial Regex CsvField();

    private void OnWinSequenceReceived(string? error, WinCollection answer)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("no win sequence received.");
            return;
        }
        IsDone = true;
        DebugDev.Log("win sequence fetch success");
        Wins = [.. answer.Wins ?? []];
        winSequenceLastCardNumber = answer.lastCardNumber;
        _reportedCycleWithoutLength = false;
    }
}
