/*
 * Turns the text of a room filter into a tree of nodes once, then evaluates that tree against the
 * listed properties of each candidate room. TryParse runs the text through Tokenizer, which yields
 * a flat token list, and Parser, which descends from OR through AND to NOT, parentheses and single
 * comparisons. Both report bad text by throwing FormatException, which TryParse turns into its
 * error string. The finished tree holds no changing state, so RoomServer can cache a filter by its
 * text and reuse it for later joins.
 */
using System.Globalization;

namespace Pebblerush.Realtime.Server.Matchmaking;

/// <summary>
/// A compiled SQL-like room filter of a filter lobby, such as "C0 = 0" or "C0 = 1 AND (gmg >= 2 OR m &lt;&gt; 'Map_1')".
/// Names are properties listed in the lobby; a comparison with a missing property or a value of another kind is false.
/// The text comes from any peer, so its length and nesting are bounded before parsing: the parser recurses once per
/// level of nesting, and an unbounded level (thousands of parentheses) would overflow the server's stack.
/// </summary>
public sealed class LobbyFilter
{
    /// <summary>The longest filter text accepted, in characters; the game's filters are a few dozen.</summary>
    public const int MaxLength = 2048;

    /// <summary>The deepest nesting accepted: parentheses and NOTs around one comparison.</summary>
    public const int MaxDepth = 32;

    private readonly Node _root;

    private LobbyFilter(Node root)
    {
        _root = root;
    }

    /// <summary>Compiles a filter; false with a reason when the text does not parse.</summary>
    public static bool TryParse(string text, out LobbyFilter? filter, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLength)
        {
            filter = null;
            error = "longer than " + MaxLength.ToString(CultureInfo.InvariantCulture) + " characters";
            return false;
        }

        // Only FormatException counts as a refusal of the text; a null argument has already thrown
        // to the caller. Empty or blank text yields no tokens and is refused with "filter ends too
        // early", so a caller that means "no filter" must not come here.
        try
        {
            var parser = new Parser(Tokenizer.Tokenize(text));
            var root = parser.ParseExpression();
            // Without this check, a valid start would hide the rest: "C0 = 1 C1 = 2" would compile
            // as "C0 = 1". It fails with "unexpected 'C1'" instead.
            parser.ExpectEnd();
            filter = new LobbyFilter(root);
            error = string.Empty;
            return true;
        }
        catch (FormatException exception)
        {
            filter = null;
            error = exception.Message;
            return false;
        }
    }

    /// <summary>Whether a room with these lobby-listed properties passes.</summary>
    public bool Matches(IReadOnlyDictionary<object, object?> properties) => _root.Evaluate(properties);

    /// <summary>
    /// Evaluation answers only true or false, with no third "unknown" result as in SQL, so a
    /// comparison that can't be made looks like one that failed.
    /// </summary>
    private abstract class Node
    {
        public abstract bool Evaluate(IReadOnlyDictionary<object, object?> properties);
    }

    // A run of ANDs or ORs is one node, so evaluating a long chain recurses no deeper than its nesting.
    private sealed class AndNode(List<Node> terms) : Node
    {
        public override bool Evaluate(IReadOnlyDictionary<object, object?> properties) => terms.TrueForAll(term => term.Evaluate(properties));
    }

    private sealed class OrNode(List<Node> terms) : Node
    {
        public override bool Evaluate(IReadOnlyDictionary<object, object?> properties) => terms.Exists(term => term.Evaluate(properties));
    }

    /// <summary>
    /// Inverts the false of a missing property too: for a room without C0, "NOT C0 = 1" passes
    /// while "C0 != 1" does not.
    /// </summary>
    private sealed class NotNode(Node inner) : Node
    {
        public override bool Evaluate(IReadOnlyDictionary<object, object?> properties) => !inner.Evaluate(properties);
    }

    private sealed class CompareNode(Token left, string op, Token right) : Node
    {
        public override bool Evaluate(IReadOnlyDictionary<object, object?> properties)
        {
            // A failed lookup ends the comparison whatever the operator is, so "!=" is false as
            // well when a side is missing or null.
            if (!Resolve(left, properties, out var a) || !Resolve(right, properties, out var b))
            {
                return false;
            }

            int order;
            // Numbers compare across types as doubles, so an int 2 equals the literal 2.0. A float
            // property is widened, not rounded: 0.1f becomes about 0.1000000015 and does not equal
            // the literal 0.1.
            if (AsNumber(a, out var x) && AsNumber(b, out var y))
            {
                order = x.CompareTo(y);
            }
            else if (a is string sa && b is string sb)
            {
                // Ordinal order is case-sensitive and independent of culture: 'Map_1' differs from
                // 'map_1', and 'Map_10' sorts before 'Map_2'.
                order = string.CompareOrdinal(sa, sb);
            }
            else if (a is bool ba && b is bool bb && op is "=" or "!=")
            {
                // Bools have no order here, so the 1 only means "different"; the guard above
                // admits no operator that would read it as "greater". The grammar has no bool
                // literal, so both sides are properties.
                order = ba == bb ? 0 : 1;
            }
            else
            {
                return false;
            }

            return op switch
            {
                "=" => order == 0,
                "!=" => order != 0,
                "<" => order < 0,
                "<=" => order <= 0,
                ">" => order > 0,
                _ => order >= 0,
            };
        }

        /// <summary>
        /// Gives an operand its value. Only a name is looked up; quoted text stands for itself, so
        /// 'C0' = 0 compares a string with a number and is false.
        /// </summary>
        private static bool Resolve(Token token, IReadOnlyDictionary<object, object?> properties, out object? value)
        {
            switch (token.Kind)
            {
                case TokenKind.Name:
                    return properties.TryGetValue(token.Text, out value) && value is not null;
                case TokenKind.Number:
                    // Cannot fail on the format, because Tokenizer kept the token only after the
                    // same text parsed under the invariant culture.
                    value = double.Parse(token.Text, CultureInfo.InvariantCulture);
                    return true;
                default:
                    value = token.Text;
                    return true;
            }
        }

        private static bool AsNumber(object? value, out double number)
        {
            switch (value)
            {
                case byte v: number = v; return true;
                case short v: number = v; return true;
                case int v: number = v; return true;
                case long v: number = v; return true;
                case float v: number = v; return true;
                case double v: number = v; return true;
                default: number = 0; return false;
            }
        }
    }

    private enum TokenKind
    {
        Name,
        Number,
        Text,
        Operator,
        Open,
        Close,
        And,
        Or,
        Not,
    }

    /// <summary>
    /// Text holds quoted text without its quotes, an operator in its normalized spelling, and a
    /// keyword as the peer wrote it, which error messages then quote.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, string Text);

    private static class Tokenizer
    {
        public static List<Token> Tokenize(string text)
        {
            var tokens = new List<Token>();
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (char.IsWhiteSpace(c))
                {
                    i++;
                }
                else if (c == '(' || c == ')')
                {
                    tokens.Add(new Token(c == '(' ? TokenKind.Open : TokenKind.Close, c.ToString()));
                    i++;
                }
                else if (c == '\'')
                {
                    // There is no escape for a quote: 'it''s' becomes two text tokens, and the
                    // parser then refuses the second one.
                    var end = text.IndexOf('\'', i + 1);
                    if (end < 0)
                    {
                        throw new FormatException("unterminated text");
                    }

                    tokens.Add(new Token(TokenKind.Text, text[(i + 1)..end]));
                    i = end + 1;
                }
                else if (c is '=' or '<' or '>' or '!')
                {
                    // Two characters are tried before one, otherwise "<=" would split into "<" and
                    // "=". In "C0<-1" the pair "<-" is no operator, so "<" is taken alone and "-1"
                    // is read as a number next.
                    var two = i + 1 < text.Length ? text.Substring(i, 2) : string.Empty;
                    var op = two switch
                    {
                        "<=" or ">=" or "!=" or "==" or "<>" => two,
                        _ => c == '!' ? throw new FormatException("bad operator") : c.ToString(),
                    };
                    i += op.Length;
                    // Folds the synonyms so that CompareNode only has to know six operators.
                    tokens.Add(new Token(TokenKind.Operator, op switch { "==" => "=", "<>" => "!=", _ => op }));
                }
                else if (char.IsDigit(c) || (c == '-' && i + 1 < text.Length && char.IsDigit(text[i + 1])))
                {
                    var start = i++;
                    // Takes digits and dots loosely and leaves the verdict to TryParse, which
                    // refuses "1.2.3". Exponents are not read: "1e5" splits into the number 1 and
                    // the name e5.
                    while (i < text.Length && (char.IsDigit(text[i]) || text[i] == '.'))
                    {
                        i++;
                    }

                    var number = text[start..i];
                    if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    {
                        throw new FormatException("bad number " + number);
                    }

                    tokens.Add(new Token(TokenKind.Number, number));
                }
                else if (char.IsLetter(c) || c == '_')
                {
                    var start = i++;
                    while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_'))
                    {
                        i++;
                    }

                    var word = text[start..i];
                    // Keywords match in any case, so a property called "and", "or" or "not" can't
                    // be named in a filter. Other words keep their case for the lookup.
                    tokens.Add(word.ToUpperInvariant() switch
                    {
                        "AND" => new Token(TokenKind.And, word),
                        "OR" => new Token(TokenKind.Or, word),
                        "NOT" => new Token(TokenKind.Not, word),
                        _ => new Token(TokenKind.Name, word),
                    });
                }
                else
                {
                    throw new FormatException("unexpected character '" + c + "'");
                }
            }

            return tokens;
        }
    }

    private sealed class Parser(List<Token> tokens)
    {
        private int _index;
        /// <summary>
        /// Counts the levels open at this moment, not those seen in total, so a long chain of
        /// separate parentheses stays at depth 1. A throw leaves it raised, which is harmless
        /// because the parser is then dropped.
        /// </summary>
        private int _depth;

        /// <summary>
        /// OR binds loosest: "a = 1 OR b = 2 AND c = 3" becomes an OrNode of "a = 1" and an AndNode
        /// of the other two.
        /// </summary>
        public Node ParseExpression()
        {
            var first = ParseAnd();
            if (!Accept(TokenKind.Or))
            {
                return first;
            }

            var terms = new List<Node> { first, ParseAnd() };
            while (Accept(TokenKind.Or))
            {
                terms.Add(ParseAnd());
            }

            return new OrNode(terms);
        }

        public void ExpectEnd()
        {
            if (_index != tokens.Count)
            {
                throw new FormatException("unexpected '" + tokens[_index].Text + "'");
            }
        }

        private Node ParseAnd()
        {
            var first = ParseNot();
            if (!Accept(TokenKind.And))
            {
                return first;
            }

            var terms = new List<Node> { first, ParseNot() };
            while (Accept(TokenKind.And))
            {
                terms.Add(ParseNot());
            }

            return new AndNode(terms);
        }

        /// <summary>
        /// NOT takes only the next comparison, parenthesis or NOT, so "NOT a = 1 AND b = 2" negates
        /// the first comparison alone.
        /// </summary>
        private Node ParseNot()
        {
            if (Accept(TokenKind.Not))
            {
                // Must come before the recursive call, so that the level past the limit throws
                // instead of going deeper. Level 32 passes and level 33 is refused.
                Enter();
                var negated = new NotNode(ParseNot());
                _depth--;
                return negated;
            }

            if (Accept(TokenKind.Open))
            {
                Enter();
                var inner = ParseExpression();
                if (!Accept(TokenKind.Close))
                {
                    throw new FormatException("missing ')'");
                }

                _depth--;
                return inner;
            }

            var left = ParseOperand();
            var op = Next();
            if (op.Kind != TokenKind.Operator)
            {
                throw new FormatException("expected a comparison");
            }

            // Either side may be any operand, so "0 < C0" and "C0 = C1" both compile.
            return new CompareNode(left, op.Text, ParseOperand());
        }

        private Token ParseOperand()
        {
            var token = Next();
            return token.Kind is TokenKind.Name or TokenKind.Number or TokenKind.Text ? token : throw new FormatException("expected a value");
        }

        private void Enter()
        {
            if (++_depth > MaxDepth)
            {
                throw new FormatException("nested deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels");
            }
        }

        private Token Next() => _index < tokens.Count ? tokens[_index++] : throw new FormatException("filter ends too early");

        /// <summary>
        /// Consumes the token only on a match, which lets the callers test one kind after another
        /// at the same position; at the end of the list it is false.
        /// </summary>
        private bool Accept(TokenKind kind)
        {
            if (_index < tokens.Count && tokens[_index].Kind == kind)
            {
                _index++;
                return true;
            }

            return false;
        }
    }
}
