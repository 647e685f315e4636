using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Poplar.Engine.Diagnostics;

namespace Poplar.Cli;

/// <summary>
/// The kinds of option values the commands take, each read by one small rule that names the option
/// and the value it got when it refuses one.
/// </summary>
internal static class OptionKinds
{
    /// <summary>A whole number from 1 to <paramref name="max"/>; <paramref name="expects"/> says what, as "a level number".</summary>
    public static Option<int?> Positive(string name, string description, string expects, int max = int.MaxValue, string helpName = "N") =>
        Valued<int?>(name, description, helpName, (text, r) =>
        {
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= max) return n;
            r.AddError($"{name} expects {expects} (got {SafeText.Quote(text)})");
            return null;
        });

    /// <summary>A seed: a whole number from 0.</summary>
    public static Option<ulong?> Seed(string name, string description, string expects = "a whole number") =>
        Valued<ulong?>(name, description, "N", (text, r) =>
        {
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n)) return n;
            r.AddError($"{name} expects {expects} (got {SafeText.Quote(text)})");
            return null;
        });

    /// <summary>A file name (not checked here: the command that opens it reports what it meets).</summary>
    public static Option<string?> File(string name, string description) =>
        Valued<string?>(name, description, "FILE", (text, r) =>
        {
            if (!string.IsNullOrWhiteSpace(text)) return text;
            r.AddError($"{name} expects a file name");
            return null;
        });

    /// <summary>An option that is there or not.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// The option's value for a check across options, or false when its own reading failed (that
    /// failure is the one reported) or it was not given.
    /// </summary>
    public static bool TryGet<T>(SymbolResult result, Option<T> option, out T? value)
    {
        value = default;
        if (result.GetResult(option) is null) return false;
        try
        {
            value = result.GetValue(option);
            return true;
        }
        catch (InvalidOperationException)
        {
            // The library's way of saying the value could not be read.
            return false;
        }
    }

    /// <summary>An option with one value, read by <paramref name="read"/> from the last word given for it.</summary>
    public static Option<T> Valued<T>(string name, string description, string helpName, Func<string, ArgumentResult, T> read) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = r => read(r.Tokens.Count > 0 ? r.Tokens[^1].Value : "", r),
        };
}
