/*
 * Turns script text into the list of ScriptCommand records that ScriptRunner plays, stopping at
 * the first bad statement with its line number. Parse pulls statements one by one from Statements,
 * which only finds their ends and leaves quotes and backslashes in the text. ParseCommand then
 * splits off the command name, and Tokens decodes the quoting of the arguments. No state is kept
 * between calls, and a caller gets either the whole list or a ScriptParseException.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Racing.Engine;

namespace Racing.App.Scripting;

/// <summary>
/// Reads a script: commands separated by newlines or ";", "#" starts a comment line, and an argument in
/// double quotes may hold spaces and ";" (with \" and \\ inside).
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Counted in frames, so the time allowed depends on the frame rate: 1800 frames last 30
    /// seconds at 60 frames a second.
    /// </summary>
    public const int DefaultSceneWaitFrames = 1800;
    public const int DefaultButtonWaitFrames = 600;

    public static IReadOnlyList<ScriptCommand> Parse(string script)
    {
        var commands = new List<ScriptCommand>();
        foreach (var (line, text) in Statements(script))
        {
            var trimmed = text.Trim();
            // Empty pieces come from blank lines, from ";;" and from a newline at the very end. A
            // '#' counts only at the start of a statement: "log a # b" keeps "a # b" as its text.
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            commands.Add(ParseCommand(line, trimmed));
        }
        return commands;
    }

    /// <summary>Splits on newlines and on ";" outside quotes, keeping the line number of each piece.</summary>
    static IEnumerable<(int Line, string Text)> Statements(string script)
    {
        var current = new StringBuilder();
        int line = 1, startLine = 1;
        bool quoted = false, escaped = false;
        foreach (char c in script)
        {
            if (quoted)
            {
                // Quotes and backslashes stay in the text because Tokens decodes them later; here
                // they only stop a quoted ';' or newline from ending the statement. In "a\"b;c"
                // the escaped quote leaves the text open, so the ';' is kept.
                current.Append(c);
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') quoted = false;
                if (c == '\n') line++;
                continue;
            }
            if (c == '"') quoted = true;
            if (c == ';' || c == '\n')
            {
                yield return (startLine, current.ToString());
                current.Clear();
                if (c == '\n') line++;
                // After a newline this is the next line, after ';' the same one, so an error names
                // the line where its statement begins even if quoted text runs over several.
                startLine = line;
                continue;
            }
            if (c != '\r') current.Append(c);
        }
        if (quoted) throw new ScriptParseException(startLine, "a quoted text is not closed");
        yield return (startLine, current.ToString());
    }

    static ScriptCommand ParseCommand(int line, string statement)
    {
        int space = statement.IndexOfAny([' ', '\t']);
        string name = (space < 0 ? statement : statement[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : statement[(space + 1)..].Trim();
        // Runs before the name is looked up, so a quoting error is reported ahead of an unknown
        // command.
        var args = Tokens(line, rest);

        ScriptCommand Make(ScriptOp op) => new(op, statement);
        // Both bounds are inclusive. Commands with a fixed argument count call this before
        // indexing args; "type" and "log" test args.Count themselves.
        void Want(int min, int max, string usage)
        {
            if (args.Count < min || args.Count > max) throw new ScriptParseException(line, $"usage: {usage}");
        }

        switch (name)
        {
            case "wait-scene":
                Want(1, 2, "wait-scene NAME [MAXFRAMES]");
                return Make(ScriptOp.WaitScene) with { Text = args[0], Frames = args.Count > 1 ? Count(line, args[1]) : DefaultSceneWaitFrames };
            case "wait-frames":
                Want(1, 1, "wait-frames N");
                // Zero is allowed only here: the runner completes such a wait without letting a
                // frame pass.
                return Make(ScriptOp.WaitFrames) with { Frames = Count(line, args[0], allowZero: true) };
            case "wait-seconds":
            {
                Want(1, 1, "wait-seconds S");
                // TryParse also accepts "NaN", "Infinity" and negative numbers, hence the two
                // further checks.
                if (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0)
                    throw new ScriptParseException(line, $"'{args[0]}' is not a number of seconds");
                return Make(ScriptOp.WaitSeconds) with { Seconds = s };
            }
            case "click":
                Want(2, 2, "click X Y");
                return Make(ScriptOp.Click) with { Point = Point(line, args) };
            case "hover":
                Want(2, 2, "hover X Y");
                return Make(ScriptOp.Hover) with { Point = Point(line, args) };
            case "press":
                Want(2, 2, "press X Y");
                return Make(ScriptOp.Press) with { Point = Point(line, args) };
            case "release":
                Want(0, 0, "release");
                return Make(ScriptOp.Release);
            case "click-handler":
                Want(1, 2, "click-handler NAME [MAXFRAMES]");
                return Make(ScriptOp.ClickHandler) with { Text = args[0], Frames = args.Count > 1 ? Count(line, args[1]) : DefaultButtonWaitFrames };
            case "wait-handler":
                Want(1, 2, "wait-handler NAME [MAXFRAMES]");
                return Make(ScriptOp.WaitHandler) with { Text = args[0], Frames = args.Count > 1 ? Count(line, args[1]) : DefaultButtonWaitFrames };
            case "key":
            {
                Want(1, 1, "key NAME");
                if (!TryKey(args[0], out var key)) throw new ScriptParseException(line, $"'{args[0]}' is not a key");
                return Make(ScriptOp.Key) with { Key = key };
            }
            case "key-down" or "key-up":
            {
                Want(1, 1, name + " NAME");
                if (!TryKey(args[0], out var key)) throw new ScriptParseException(line, $"'{args[0]}' is not a key");
                return Make(name == "key-down" ? ScriptOp.KeyDown : ScriptOp.KeyUp) with { Key = key };
            }
            case "type":
                if (rest.Length == 0) throw new ScriptParseException(line, "usage: type TEXT");
                // One token gives its decoded text; several give the raw remainder with its
                // spacing and quote marks. So type "a b" types a b, while type "a b" c types the
                // quotes as well.
                return Make(ScriptOp.Type) with { Text = args.Count == 1 ? args[0] : rest };
            case "screenshot":
                Want(1, 1, "screenshot FILE (quote a name with spaces)");
                return Make(ScriptOp.Screenshot) with { Text = args[0] };
            case "log":
                return Make(ScriptOp.Log) with { Text = args.Count == 1 ? args[0] : rest };
            case "quit":
                Want(0, 0, "quit");
                return Make(ScriptOp.Quit);
            default:
                throw new ScriptParseException(line, $"unknown command '{name}'");
        }
    }

    /// <summary>Engine key names, any case; a single digit means that digit key.</summary>
    public static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Digit" + name;
        // Enum.TryParse also takes numbers, so "12" is turned away by the int check. Count must
        // not get through: the runner sizes its held-key array by Key.Count, and that value would
        // index past the end.
        if (Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key is not Key.None and not Key.Count
            && !int.TryParse(name, out _))
            return true;
        // Enum.TryParse may have left a value in key before a later check refused it.
        key = Key.None;
        return false;
    }

    static int Count(int line, string s, bool allowZero = false)
    {
        // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" fail, as does a number
        // beyond int such as 3000000000.
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || (!allowZero && n == 0))
            throw new ScriptParseException(line, $"'{s}' is not a whole number of frames{(allowZero ? "" : " above 0")}");
        return n;
    }

    static Vector2 Point(int line, List<string> args)
    {
        float Coord(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                ? v
                : throw new ScriptParseException(line, $"'{s}' is not a coordinate");
        return new Vector2(Coord(args[0]), Coord(args[1]));
    }

    /// <summary>
    /// Splits on whitespace. A quote opens quoted text only at the start of a token; inside a bare
    /// word it is an ordinary character. An empty pair of quotes still yields a token and counts as
    /// an argument.
    /// </summary>
    static List<string> Tokens(int line, string s)
    {
        var tokens = new List<string>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            if (i >= s.Length) break;
            sb.Clear();
            if (s[i] == '"')
            {
                i++;
                bool closed = false;
                while (i < s.Length)
                {
                    char c = s[i++];
                    // A backslash makes the next character literal, whatever it is, so \n gives n.
                    // Bare words keep their backslashes, as the branch for them decodes nothing.
                    if (c == '\\' && i < s.Length) { sb.Append(s[i++]); continue; }
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                if (!closed) throw new ScriptParseException(line, "a quoted text is not closed");
                if (i < s.Length && !char.IsWhiteSpace(s[i])) throw new ScriptParseException(line, "text right after a closing quote");
            }
            else
            {
                while (i < s.Length && !char.IsWhiteSpace(s[i])) sb.Append(s[i++]);
            }
            tokens.Add(sb.ToString());
        }
        return tokens;
    }
}
