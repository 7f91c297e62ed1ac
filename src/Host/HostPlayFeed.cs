using System.Globalization;
using Engine;
using KelFramework;

namespace Host;

/// <summary>
/// What a person watching --play reads between the steps: the opening's text once it shows, each line the fight
/// screen adds to its log, as the log reads without markup, and both sides' hit points after each turn.
/// </summary>
internal sealed class HostPlayFeed
{
    private bool _openingPrinted;
    private bool _inBattle;
    // The log's lines as last seen, oldest first: a line object keeps its place until the log reuses it at the end.
    private readonly List<(UiText Line, string Text)> _seen = new();
    private readonly List<(UiText Line, string Text)> _now = new();
    private int _turnsPrinted;

    /// <summary>Looks at the screens after a frame and prints what they added.</summary>
    public void Observe()
    {
        var ui = MsgCenter.Instance.GetManager(nameof(UIManager)) as UIManager;
        if (ui == null) return;
        ObserveOpening(ui.GetUI<UIStart>());
        ObserveBattle(ui.GetUI<UICombat>());
    }

    private void ObserveOpening(UIStart? start)
    {
        if (_openingPrinted || start is not { Owner.ActiveInHierarchy: true }) return;
        var text = start.View?.GetElementById(UIStart.IdText)?.GetComponent<UITypeWriter>()?.words;
        if (string.IsNullOrEmpty(text)) return;
        _openingPrinted = true;
        foreach (var line in text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            Print("   opening: " + line);
    }

    private void ObserveBattle(UICombat? combat)
    {
        if (combat is not { Owner.ActiveInHierarchy: true })
        {
            _inBattle = false;
            return;
        }
        if (!_inBattle)
        {
            _inBattle = true;
            _seen.Clear();
            _turnsPrinted = 0;
        }
        _now.Clear();
        foreach (var t in combat.textList)
            if (t.Owner.ActiveSelf) _now.Add((t, t.Text));
        for (var i = Added(); i < _now.Count; i++) Print("   battle: " + TextMarkup.Strip(_now[i].Text));
        _seen.Clear();
        _seen.AddRange(_now);

        // A finished turn is on the action record; the one that kills is not, and ends the fight instead.
        var battle = BattleManagerBase.Current;
        var turns = BattleManagerBase.BattleRecord.Count(r => r.type == 1) + (battle is { gameOver: true } ? 1 : 0);
        while (_turnsPrinted < turns)
        {
            _turnsPrinted++;
            Print($"   turn {_turnsPrinted.ToString(CultureInfo.InvariantCulture)}: {Side(combat.leftPlayer)}, {Side(combat.rightPlayer)}");
        }
    }

    /// <summary>
    /// Where the new lines start in the log as it is now: past the lines last seen that are still there, in their
    /// order, with their text. The log drops its oldest lines at the front and adds at the end.
    /// </summary>
    private int Added()
    {
        for (var dropped = 0; dropped <= _seen.Count; dropped++)
        {
            var kept = _seen.Count - dropped;
            if (kept > _now.Count) continue;
            var same = true;
            for (var i = 0; i < kept && same; i++)
                same = ReferenceEquals(_seen[dropped + i].Line, _now[i].Line) && _seen[dropped + i].Text == _now[i].Text;
            if (same) return kept;
        }
        return 0;
    }

    private static string Side(PlayerUI? side) => side == null ? "?" : $"{side.ShownName} {side.HpText}";

    // Log lines and names come from the server and the tables.
    private static void Print(string line) => Console.WriteLine(PrintableText.Escape(line));
}
