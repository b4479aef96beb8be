/*
 * Runs one admin command from the command line and turns its result into text and an exit code.
 * RunAsync splits the arguments, resolves the settings, opens and migrates the configured store,
 * and only then picks the command, so operands are checked after the store is open. Changes to
 * players and boards go through AdminStore, whose AdminOutcome Report prints; backup, restore and
 * migrate use StoreCopy and then write their audit record with RecordAsync. Expected problems
 * thrown inside the try block are printed as one line and return Failed.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Nerimo.Server;

/// <summary>
/// <c>nerimo-server admin COMMAND ...</c>: moderation, board care, backups and moves, on the store
/// the service is configured with (the same settings, files and variables), whether the service runs or not.
/// Exit codes: 0 done, 1 refused (nothing changed), 2 a usage, settings or store problem.
/// </summary>
public static class AdminCommand
{
    public const string Verb = "admin";
    public const int Refused = 1;
    public const int Failed = 2;

    public const string Usage = """
        usage: nerimo-server admin COMMAND [ARGS] [--actor NAME] [--Nerimo:Setting=value ...]
          players [--name TEXT] [--limit N]   players whose name holds TEXT, newest first (100)
          rename PLAYER NAME                  give a player a new name (on past seasons too)
          hide PLAYER | unhide PLAYER         take a player off every board, or put them back; scores stay stored
          delete-score PLAYER BOARD           remove one player's score from a board
          reset-board BOARD [--season LABEL]  archive the board as a past season (default label: today's date) and empty it
          flagged                             entries flagged as implausible
          log [--limit N]                     the audit of admin actions, oldest first (the last 50)
          backup FILE                         a consistent copy of the SQLite store while the service runs
          restore FILE                        a backup into the configured store, which must be empty
          migrate --to CONNECTION             copy everything into an empty PostgreSQL, checked table by table
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, TimeProvider? clock = null)
    {
        // Host settings are told from the command's own options by prefix. The value has to sit in
        // the same argument, as in --Nerimo:DataDir=data, because a separate one would stay in
        // rest and be read as a word of the command.
        var configArgs = args.Where(a => a.StartsWith("--Nerimo:", StringComparison.Ordinal) || a.StartsWith("--environment", StringComparison.Ordinal)).ToArray();
        var rest = args.Where(a => !configArgs.Contains(a)).ToList();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var words = new List<string>();
        for (int i = 0; i < rest.Count; i++)
        {
            if (rest[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= rest.Count) return UsageError(error, "option " + rest[i] + " needs a value");
                // An option takes the next argument whatever it looks like, and a repeated option
                // keeps its last value. For "players --limit 5" words holds just players and
                // options maps limit to 5.
                options[rest[i][2..]] = rest[++i];
            }
            else words.Add(rest[i]);
        }
        // No command at all prints the same help but returns 2, so a script that lost its argument
        // sees a failure. Both cases leave before settings are read or a store is opened.
        if (words.Count == 0 || words[0] is "help" or "-h") { output.WriteLine(Usage); return words.Count == 0 ? Failed : 0; }
        var command = words[0];
        var operands = words.Skip(1).ToArray();
        var actor = options.GetValueOrDefault("actor") ?? DefaultActor();

        // The builder is never built into a host; it serves to read configuration as a host would,
        // from the default sources plus configArgs.
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = configArgs });
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        settings.ApplyEnvironment();
        bool sqlite = string.IsNullOrWhiteSpace(settings.PostgresConnectionString);
        var sqliteFile = Path.Combine(settings.ResolveDataDir(), ServerApp.DatabaseFileName);
        // Stops a command aimed at a wrong data directory before a store is opened there. restore
        // is let through because it fills an empty store, which may not exist yet; PostgreSQL has
        // no file to look for.
        if (sqlite && command != "restore" && !File.Exists(sqliteFile))
        {
            error.WriteLine("nerimo-server admin: no store at " + sqliteFile + " (set --Nerimo:DataDir, NERIMO_SERVER_DATA_DIR or NERIMO_SERVER_POSTGRES)");
            return Failed;
        }

        try
        {
            await using var store = ServerApp.OpenStore(settings);
            await store.MigrateAsync();
            var admin = new AdminStore(store, clock);
            switch (command)
            {
                case "players":
                    {
                        int limit = IntOption(options, "limit", 100);
                        var list = await admin.ListPlayersAsync(options.GetValueOrDefault("name"), limit);
                        foreach (var p in list) output.WriteLine(p.Id + "  " + Time(p.CreatedAt) + "  " + (p.Hidden ? "hidden" : "shown ") + "  " + p.Name);
                        if (list.Count == 0) output.WriteLine("no players" + (options.ContainsKey("name") ? " with '" + options["name"] + "' in their name" : ""));
                        return 0;
                    }
                case "rename":
                    if (operands.Length != 2) return UsageError(error, "rename PLAYER NAME");
                    return Report(await admin.RenameAsync(actor, operands[0], operands[1]), output, error);
                case "hide":
                case "unhide":
                    if (operands.Length != 1) return UsageError(error, command + " PLAYER");
                    // The last argument is the state wanted, so repeating the command reports
                    // success and changes nothing.
                    return Report(await admin.HideAsync(actor, operands[0], command == "hide"), output, error);
                case "delete-score":
                    if (operands.Length != 2) return UsageError(error, "delete-score PLAYER BOARD");
                    return Report(await admin.DeleteScoreAsync(actor, operands[0], operands[1]), output, error);
                case "reset-board":
                    {
                        if (operands.Length != 1) return UsageError(error, "reset-board BOARD [--season LABEL]");
                        // The default label is the UTC date, which can differ from the host's
                        // local day. A second reset of the same board on that day needs --season,
                        // because ResetBoardAsync refuses a label the board already has.
                        var season = options.GetValueOrDefault("season") ?? (clock ?? TimeProvider.System).GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                        return Report(await admin.ResetBoardAsync(actor, operands[0], season), output, error);
                    }
                case "flagged":
                    // This version checks each score against the range one match can give and keeps nothing it doubts.
                    output.WriteLine("this service keeps no plausibility flags: scores outside the board's range are refused when sent, so there are no flagged entries");
                    return 0;
                case "log":
                    {
                        var entries = await admin.AuditAsync(IntOption(options, "limit", 50));
                        foreach (var e in entries) output.WriteLine(Time(e.At) + "  " + e.Actor + "  " + e.Action + "  " + e.Target + "  " + e.Detail);
                        if (entries.Count == 0) output.WriteLine("no admin actions recorded");
                        return 0;
                    }
                case "backup":
                    {
                        if (operands.Length != 1) return UsageError(error, "backup FILE");
                        if (!sqlite)
                        {
                            error.WriteLine("nerimo-server admin: the store is PostgreSQL; back it up with pg_dump (see the README: pg_dump --format=custom, restored with pg_restore)");
                            return Failed;
                        }
                        // The audit record follows the copy, so the backup does not hold the
                        // record of its own making, and a failed copy throws before anything is
                        // recorded.
                        var check = await StoreCopy.BackupSqliteAsync(sqliteFile, operands[0]);
                        var counts = await StoreCopy.SummariesAsync(store);
                        await admin.RecordAsync(actor, "backup", Path.GetFullPath(operands[0]), Describe(counts));
                        output.WriteLine("backed up " + store.Description + " to " + Path.GetFullPath(operands[0]) + " (integrity check: " + check + ")");
                        return 0;
                    }
                case "restore":
                    {
                        if (operands.Length != 1) return UsageError(error, "restore FILE");
                        // OpenBackupAsync hands over an open store on a temporary copy, with the
                        // path of that copy; this method owns both from here and releases them in
                        // the finally block.
                        var (from, temp) = await StoreCopy.OpenBackupAsync(operands[0]);
                        try
                        {
                            var copied = await StoreCopy.CopyAsync(from, store);
                            Print(output, copied);
                            // Reached only when CopyAsync found the target empty and the counts
                            // and checksums equal on both sides, since it throws otherwise; a
                            // restore that fails there leaves no record.
                            await admin.RecordAsync(actor, "restore", Path.GetFullPath(operands[0]), Describe(copied));
                            output.WriteLine("restored " + Path.GetFullPath(operands[0]) + " into " + store.Description);
                        }
                        finally
                        {
                            // The store is closed before its file is deleted, since Windows
                            // refuses to delete a file that is still open. This runs when the copy
                            // fails, too.
                            await from.DisposeAsync();
                            if (temp != null) File.Delete(temp);
                        }
                        return 0;
                    }
                case "migrate":
                    {
                        if (!options.TryGetValue("to", out var to)) return UsageError(error, "migrate --to \"<postgres connection string>\"");
                        NpgsqlConnectionStringBuilder parsed;
                        try { parsed = new NpgsqlConnectionStringBuilder(to); }
                        catch (ArgumentException) { return UsageError(error, "--to is not a PostgreSQL connection string"); }
                        await using var target = GameStore.OpenPostgres(parsed.ConnectionString);
                        var copied = await StoreCopy.CopyAsync(store, target);
                        Print(output, copied);
                        var detail = Describe(copied);
                        // Both stores get a record, each in its own transaction: the target says
                        // where its rows came from, the source where they went. They are written
                        // after CopyAsync has compared the two sides, so these rows do not enter
                        // the comparison.
                        await new AdminStore(target, clock).RecordAsync(actor, "migrate", "from " + store.Description, detail);
                        await admin.RecordAsync(actor, "migrate", "to " + target.Description, detail);
                        output.WriteLine("copied " + store.Description + " into " + target.Description + "; every table matches");
                        return 0;
                    }
                default:
                    return UsageError(error, "unknown command '" + command + "'");
            }
        }
        catch (AdminException e)
        {
            // Covers what is thrown and not returned, such as a bad --limit or a restore into a
            // store that holds rows. These exit with 2, while a refusal that comes back as an
            // AdminOutcome exits with 1.
            error.WriteLine("nerimo-server admin: " + e.Message);
            return Failed;
        }
        catch (Exception e) when (e is SqliteException or NpgsqlException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The connection string is never part of these messages: Npgsql leaves the password out.
            error.WriteLine("nerimo-server admin: " + command + " failed: " + e.Message);
            return Failed;
        }
    }

    private static int Report(AdminOutcome outcome, TextWriter output, TextWriter error)
    {
        if (outcome.Done) { output.WriteLine(outcome.Message); return 0; }
        error.WriteLine("nerimo-server admin: " + outcome.Message);
        return Refused;
    }

    private static int UsageError(TextWriter error, string message)
    {
        error.WriteLine("nerimo-server admin: " + message);
        error.WriteLine(Usage);
        return Failed;
    }

    /// <summary>
    /// A missing option gives the fallback. NumberStyles.None takes digits only, so -5, +5 and
    /// 1,000 fail to parse, as does a number too large for an int; 0 and 100001 parse but fall
    /// outside the range. RunAsync catches the exception.
    /// </summary>
    private static int IntOption(Dictionary<string, string> options, string name, int fallback)
    {
        if (!options.TryGetValue(name, out var text)) return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100_000)
            throw new AdminException("--" + name + " takes a number from 1 to 100000");
        return n;
    }

    private static void Print(TextWriter output, List<TableSummary> tables)
    {
        foreach (var t in tables) output.WriteLine(t.Table.PadRight(16) + t.Rows.ToString(CultureInfo.InvariantCulture).PadLeft(9) + " rows  sha256 " + t.Checksum);
    }

    /// <summary>
    /// Builds the audit detail in the form "players 12, scores 40", leaving out the checksums that
    /// Print shows.
    /// </summary>
    private static string Describe(List<TableSummary> tables) =>
        string.Join(", ", tables.Select(t => t.Table + " " + t.Rows.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// UTC and a fixed culture keep the text the same whatever the host's locale or time zone: 0
    /// gives 1970-01-01 00:00:00Z.
    /// </summary>
    private static string Time(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "Z";

    /// <summary>Who runs the command: the user behind sudo when there is one.</summary>
    private static string DefaultActor()
    {
        var sudo = Environment.GetEnvironmentVariable("SUDO_USER");
        return !string.IsNullOrWhiteSpace(sudo) ? sudo : Environment.UserName;
    }
}
