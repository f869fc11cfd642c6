/*
 * Turns the argument array into settings on a `LeaderboardServerOptions` in two steps. `Parse`
 * checks the shape of the arguments and returns raw strings by option name; `Apply` then converts
 * those strings, checks their ranges and writes them to the options. An option that was not given
 * has no key, so whatever the options object already holds stands. `Apply` does not read `urls`,
 * which stays in the dictionary for the caller.
 */
using System.Globalization;
using System.Net;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>
/// The server's command line: "--name value" or "--name=value", each option at most once. Anything
/// else (an unknown option, a missing or malformed value) is an <see cref="ArgumentException"/>
/// whose message is the one line the operator sees.
/// </summary>
internal static class ServerCommandLine
{
    public const string Usage =
        "usage: Starwake.Leaderboard.Server [--urls URL] [--data-dir DIR] [--store sqlite|redis] [--redis HOST:PORT] " +
        "[--address-limit N] [--ticket-limit N] [--limit-window SECONDS] [--trusted-proxy IP[,IP...]] [--sqlite-synchronous normal|full] " +
        "[--verify-workers N] [--verify-queue N] [--max-run-ticks N] [--max-run-bytes N]";

    /// <summary>
    /// Matched exactly, case included. A new option needs its name here, or `Parse` refuses it, as
    /// well as a branch in `Apply` and a mention in `Usage`.
    /// </summary>
    private static readonly string[] Known =
    [
        "urls", "data-dir", "store", "redis", "address-limit", "ticket-limit", "limit-window", "trusted-proxy", "sqlite-synchronous",
        "verify-workers", "verify-queue", "max-run-ticks", "max-run-bytes",
    ];

    public static Dictionary<string, string> Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // A lone `--` and single-dash arguments such as `-x` are refused here.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new ArgumentException($"unexpected argument \"{arg}\" (options are --name value).");
            var name = arg[2..];
            string value;
            // Splits at the first equals sign, so `--data-dir=a=b` gives the value `a=b`, and
            // `--redis=` gives an empty value rather than a missing one.
            var equals = name.IndexOf('=', StringComparison.Ordinal);
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            else
            {
                // A following argument that starts with `--` counts as the next option, not as a
                // value; a value of that form has to be written as `--name=value`.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"--{name} needs a value.");
                // Advancing `i` consumes the value, so the loop does not read it again as an
                // option.
                value = args[++i];
            }

            if (Array.IndexOf(Known, name) < 0)
                throw new ArgumentException($"unknown option --{name}; the options are --{string.Join(", --", Known)}.");
            if (!values.TryAdd(name, value))
                throw new ArgumentException($"--{name} is given twice.");
        }

        return values;
    }

    /// <summary>
    /// Assigns as it goes: when a later value is refused, the options set before it keep their new
    /// values.
    /// </summary>
    public static void Apply(Dictionary<string, string> values, LeaderboardServerOptions options)
    {
        if (values.TryGetValue("data-dir", out var dataDir))
        {
            if (dataDir.Length == 0)
                throw new ArgumentException("--data-dir needs a folder.");
            // Made absolute now, so a later change of the working directory does not move the data
            // folder.
            options.DataDir = Path.GetFullPath(dataDir);
        }

        if (values.TryGetValue("store", out var store))
        {
            options.Store = store.ToLowerInvariant() switch
            {
                "sqlite" => StoreKind.Sqlite,
                "redis" => StoreKind.Redis,
                _ => throw new ArgumentException($"unknown --store \"{store}\"; use sqlite or redis."),
            };
        }

        // An empty value is ignored and the current setting stays, whereas an empty `data-dir`
        // throws.
        if (values.TryGetValue("redis", out var redis) && redis.Length > 0)
            options.Redis = redis;
        if (values.TryGetValue("address-limit", out var addressLimit))
            options.PermitsPerAddress = Count("address-limit", addressLimit);
        if (values.TryGetValue("ticket-limit", out var ticketLimit))
            options.PermitsPerTicket = Count("ticket-limit", ticketLimit);
        if (values.TryGetValue("limit-window", out var window))
            options.RateLimitWindow = TimeSpan.FromSeconds(Whole("limit-window", window, 1, 86_400));
        // Blank items are dropped, so `a, ,b` yields two entries and a value of commas alone an
        // empty list. `ToArray` runs the parsing here, so a malformed address throws now and not
        // when the list is first read.
        if (values.TryGetValue("trusted-proxy", out var proxies))
            options.TrustedProxies = proxies.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Address).ToArray();
        if (values.TryGetValue("verify-workers", out var workers))
            options.VerifyWorkers = Whole("verify-workers", workers, 1, 1024);
        // Zero is accepted for the queue, while the workers need at least one.
        if (values.TryGetValue("verify-queue", out var queue))
            options.VerifyQueueLength = Whole("verify-queue", queue, 0, 100_000);
        if (values.TryGetValue("max-run-ticks", out var ticks))
            options.MaxRunTicks = Whole("max-run-ticks", ticks, 1, int.MaxValue);
        // The ceiling is 67,108,864 bytes (64 MiB).
        if (values.TryGetValue("max-run-bytes", out var bytes))
            options.MaxRunBytes = Whole("max-run-bytes", bytes, 1024, 64 * 1024 * 1024);
        if (values.TryGetValue("sqlite-synchronous", out var synchronous))
        {
            options.SqliteDurability = synchronous.ToLowerInvariant() switch
            {
                "normal" => SqliteDurability.Normal,
                "full" => SqliteDurability.Full,
                _ => throw new ArgumentException($"unknown --sqlite-synchronous \"{synchronous}\"; use normal or full."),
            };
        }
    }

    private static int Count(string name, string text) => Whole(name, text, 1, 100_000_000);

    /// <summary>
    /// `NumberStyles.None` takes digits alone, so a sign, a space or a thousands separator is
    /// refused. A number too big for an int fails to parse and gets the same message as one out of
    /// range: for `limit-window`, 86400 passes and 86401 throws.
    /// </summary>
    private static int Whole(string name, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new ArgumentException($"--{name} must be a whole number from {min} to {max}, not \"{text}\".");

    /// <summary>
    /// An IPv4 address written in its IPv6-mapped form is reduced to plain IPv4, because
    /// `IPAddress` does not treat the two forms as equal.
    /// </summary>
    private static IPAddress Address(string text) =>
        IPAddress.TryParse(text, out var address)
            ? address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address
            : throw new ArgumentException($"--trusted-proxy takes IP addresses, not \"{text}\".");
}
