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
    /// <summary>Marks where an opening line was cut into pieces, at the end of one and the start of the next.</summary>
    public const string Joint = "…";

    // The longest wait between two pieces of the opening, in game seconds.
    private const double PieceSeconds = 4;
    private static readonly char[] LineBreaks = ['\r', '\n'];
    private static readonly char[] ClauseMarks = ['，', '。', '；', '！', '？', '、'];

    private bool _openingPrinted;
    private int _openingAt;
    private double _pieceTime = -1;
    private bool _midLine;
    private float _heroHp, _otherHp;
    private bool _endSeen;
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
        var text = start.View?.GetElementById(UIStart.IdText);
        var words = text?.GetComponent<UITypeWriter>()?.words;
        var shown = text?.GetComponent<UiText>()?.Text;
        if (string.IsNullOrEmpty(words) || shown == null || !words.StartsWith(shown, StringComparison.Ordinal)) return;
        var now = start.World.Clock.Time;
        if (_openingAt == 0 && _pieceTime < 0) _pieceTime = now;
        while (_openingAt < words.Length)
        {
            var end = words.IndexOfAny(LineBreaks, _openingAt);
            if (end < 0) end = words.Length;
            if (shown.Length < end) break;
            PrintPiece(words[_openingAt..end], now, ends: true);
            _openingAt = end;
            while (_openingAt < words.Length && Array.IndexOf(LineBreaks, words[_openingAt]) >= 0) _openingAt++;
        }
        // A long line comes in pieces: what it has typed up to its latest clause mark, so that no print waits long.
        if (_openingAt < shown.Length && now - _pieceTime >= PieceSeconds)
        {
            var mark = shown.LastIndexOfAny(ClauseMarks, shown.Length - 1, shown.Length - _openingAt);
            var cut = mark >= 0 ? mark + 1 : shown.Length;
            PrintPiece(words[_openingAt..cut], now, ends: false);
            _openingAt = cut;
        }
        _openingPrinted = _openingAt >= words.Length;
    }

    private void PrintPiece(string piece, double now, bool ends)
    {
        piece = piece.Trim();
        if (piece.Length == 0) return;
        Print("   opening: " + (_midLine ? Joint : "") + piece + (ends ? "" : Joint));
        _midLine = !ends;
        _pieceTime = now;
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
            _endSeen = false;
        }
        _now.Clear();
        foreach (var t in combat.textList)
            if (t.Owner.ActiveSelf) _now.Add((t, t.Text));
        var added = Added();
        for (var i = added; i < _now.Count; i++) Print("   battle: " + TextMarkup.Strip(_now[i].Text));
        _seen.Clear();
        _seen.AddRange(_now);

        var battle = BattleManagerBase.Current;
        if (battle is { gameOver: true } && !_endSeen)
        {
            _endSeen = true;
            // A fall the log has no line for (a blow's recoil, a state's damage) gets one here.
            if (added == _now.Count && Fall(battle) is { } fall) Print("   battle: " + fall);
        }
        else if (battle is { gameOver: false, Player: { } hero, Other: { } other })
            (_heroHp, _otherHp) = (hero.Hp, other.Hp);

        // A finished turn is on the action record; the one that kills is not, and ends the fight instead.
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

    /// <summary>Who fell and to what: the last release on the action record, and the hit points it took.</summary>
    private string? Fall(BattleManagerBase battle)
    {
        var dead = battle.Player is { IsDead: true } p ? p : battle.Other is { IsDead: true } o ? o : null;
        if (dead == null) return null;
        var lost = (dead == battle.Player ? _heroHp : _otherHp).ToString("0", CultureInfo.InvariantCulture);
        var records = BattleManagerBase.BattleRecord;
        if (records.Count == 0 || records[^1] is not { type: 0 } last) return $"{dead.NickName} falls, its last {lost} hit points gone";
        var skill = Mgrs.TableMgr.Get<SkillTemplate>(last.skillid)?.Name ?? "skill " + last.skillid.ToString(CultureInfo.InvariantCulture);
        var by = last.camp == (int)dead.Camp ? "its own " + skill : (dead == battle.Player ? battle.Other : battle.Player)?.NickName + "'s " + skill;
        return $"{dead.NickName} falls to {by}, its last {lost} hit points gone";
    }

    private static string Side(PlayerUI? side) => side == null ? "?" : $"{side.ShownName} {side.HpText}";

    // Log lines and names come from the server and the tables.
    private static void Print(string line) => ConsoleLines.Out(PrintableText.Escape(line));
}
