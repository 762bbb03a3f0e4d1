/*
 * Runs in two roles chosen by the options. The parent lists the regular levels, queues one
 * tab-separated job per level and seed, and starts this same program again with --worker for each
 * share of the queue. A worker reads jobs until its input ends and answers each with one line of
 * JSON. The parent then groups the results by scene, prints the table and writes the files. The
 * exit code is 2 for bad options, 1 when a run reported exceptions and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using HueSiege.Balance;
using HueSiege.Core;
using HueSiege.Desktop.Autoplay;
using HueSiege.Platform.Services;
using HueSiege.Player;

// Plays every regular level of the game N seeded times with the bot and writes the balance table and chart:
//   dotnet run -c Release --project tools/HueSiege.Balance -- [--runs N] [--bot human|precise] [--out DIR] [--jobs N] [--levels A-B]
// The runs go to child processes of this tool, one per core, each playing its share one after another.
const string USAGE = "usage: HueSiege.Balance [--runs N] [--bot NAME] [--out DIR] [--jobs N] [--levels A-B] [--seed N]";
int runs = 20;
string bot = BotSkill.HUMAN;
string outDir = "docs/balance";
int jobs = Environment.ProcessorCount;
int firstLevel = 1;
int lastLevel = int.MaxValue;
int baseSeed = 1;
bool worker = false;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Moves the loop's own index onto the value, so the next pass starts at the following
        // option. When no value is left the index stays put and the message names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--runs": runs = Whole(Value(), 1); break;
            case "--bot": bot = Value(); break;
            case "--out": outDir = Value(); break;
            case "--jobs": jobs = Whole(Value(), 1); break;
            case "--seed": baseSeed = Whole(Value(), int.MinValue); break;
            case "--levels":
                string[] range = Value().Split('-');
                firstLevel = Whole(range[0], 1);
                // "3-7" gives levels 3 to 7 and "5" gives level 5 alone. The first level is the
                // minimum for the second, so "7-3" is rejected.
                lastLevel = range.Length > 1 ? Whole(range[1], firstLevel) : firstLevel;
                break;
            case "--worker": worker = true; break;
            default: throw new FormatException($"unknown option '{args[i]}'");
        }
    }
}
catch (FormatException e)
{
    Console.Error.WriteLine($"balance: {e.Message}");
    Console.Error.WriteLine(USAGE);
    return 2;
}

var resources = new Resources(AssetPaths.FindRoot());
var abilities = new StartingAbilities(resources);
if (worker)
{
    // One job a line on standard input: scene, wins before it, seed; one result a line back.
    string? job;
    // The loop ends when the parent closes this process's standard input.
    while ((job = Console.In.ReadLine()) != null)
    {
        string[] f = job.Split('\t');
        RunResult r = BalanceRun.Play(f[0], abilities.After(Whole(f[1], 0)), bot, Whole(f[2], int.MinValue));
        Console.Out.WriteLine(JsonSerializer.Serialize(r));
        Console.Out.Flush();
    }

    return 0;
}

// The regular levels in play order, each with the rewards of every level before it in the list.
var levels = new List<(int Number, string Scene, int Wins)>();
int regular = 0;
for (int i = 0; i < GameComposition.DEFAULT_LEVELS.Length; i++)
{
    string scene = GameComposition.DEFAULT_LEVELS[i];
    if (IsTutorial(resources, scene))
    {
        continue;
    }

    // Counted before the range check, so a level keeps its number whatever --levels selects. The
    // list index stored with it counts tutorials too: a regular level right after one opening
    // tutorial has number 1 and one win before it.
    regular++;
    if (regular >= firstLevel && regular <= lastLevel)
    {
        levels.Add((regular, scene, i));
    }
}

var queue = new List<string>();
foreach ((_, string scene, int wins) in levels)
{
    for (int k = 0; k < runs; k++)
    {
        // Every level gets the same seeds: with a base seed of 1 and 20 runs, 1 to 20. The field
        // order must match what the worker loop splits out.
        queue.Add(string.Create(CultureInfo.InvariantCulture, $"{scene}\t{wins}\t{baseSeed + k}"));
    }
}

// Deal the jobs round the workers so that each gets a mix of short and long levels.
jobs = Math.Min(jobs, queue.Count);
var results = new List<RunResult>();
var workers = new List<Task<List<RunResult>>>();
for (int w = 0; w < jobs; w++)
{
    var mine = new List<string>();
    // With 3 workers and 8 jobs, the first takes 0, 3, 6, the second 1, 4, 7 and the third 2, 5.
    // As there are never more workers than jobs, no share is empty.
    for (int j = w; j < queue.Count; j += jobs)
    {
        mine.Add(queue[j]);
    }

    workers.Add(Task.Run(() => RunWorker(mine, bot)));
}

foreach (Task<List<RunResult>> t in workers)
{
    // A failed worker's exception surfaces here, before any output is written. The order of the
    // results doesn't matter, as they are grouped by scene and the medians sort.
    results.AddRange(await t);
}

var summaries = new List<LevelSummary>();
foreach ((int number, string scene, int wins) in levels)
{
    // Matches on the full scene text as queued; the shortened file name is just for display.
    List<RunResult> mine = results.FindAll(r => r.Scene == scene);
    PlayerConfig start = abilities.After(wins);
    // The order must match the upgrades heading in BalanceTable.
    string upgrades = string.Create(CultureInfo.InvariantCulture,
        $"{start.Abilities[AbilityEnum.Speed]}, {start.Abilities[AbilityEnum.Accuracy]}, {start.Abilities[AbilityEnum.Charge]}");
    summaries.Add(LevelSummary.Of(number, Path.GetFileNameWithoutExtension(scene), upgrades, mine));
}

string table = BalanceTable.ToMarkdown(summaries, bot, runs);
Console.Write(table);
// Exceptions don't stop the report: the files are still written, and the exit code tells the
// caller.
int exceptions = summaries.Sum(s => s.Exceptions);
if (exceptions > 0)
{
    Console.Error.WriteLine($"balance: {exceptions} exceptions in the runs");
}

Directory.CreateDirectory(outDir);
File.WriteAllText(Path.Combine(outDir, "balance.md"), "# Level balance\n\n" + table);
BalanceChart.Write(summaries, $"Win rate and median duration per level (bot \"{bot}\", {runs} runs each)", Path.Combine(outDir, "balance.png"));
Console.WriteLine($"wrote {Path.Combine(outDir, "balance.md")} and {Path.Combine(outDir, "balance.png")}");
return exceptions > 0 ? 1 : 0;

static List<RunResult> RunWorker(List<string> jobLines, string bot)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!)
    {
        RedirectStandardInput = true,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    // Under the dotnet host the process path is the host itself, which needs the assembly's path
    // as its first argument, ahead of the options.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
    {
        start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
    }

    start.ArgumentList.Add("--worker");
    start.ArgumentList.Add("--bot");
    start.ArgumentList.Add(bot);
    using Process child = Process.Start(start) ?? throw new InvalidOperationException("cannot start a worker process");

    // The game's error-level lines (analytics among them) are no concern of the table; the last one
    // is kept for the message should the worker fail.
    string lastError = "";
    // The event delivers null when the stream ends, which must not wipe the last message.
    child.ErrorDataReceived += (_, e) => lastError = e.Data ?? lastError;
    // Draining the error stream in the background keeps a full pipe from blocking the child.
    child.BeginErrorReadLine();
    foreach (string line in jobLines)
    {
        child.StandardInput.WriteLine(line);
    }

    // Without this the child would keep waiting for another job, and the read loop below would
    // never see the end of its output.
    child.StandardInput.Close();
    var results = new List<RunResult>();
    string? output;
    while ((output = child.StandardOutput.ReadLine()) != null)
    {
        results.Add(JsonSerializer.Deserialize<RunResult>(output)!);
    }

    child.WaitForExit();
    // The count check also catches a worker that exits with code 0 but answered too few jobs.
    if (child.ExitCode != 0 || results.Count != jobLines.Count)
    {
        throw new InvalidOperationException($"a worker stopped with code {child.ExitCode} after {results.Count} of {jobLines.Count} runs: {lastError}");
    }

    return results;
}

// A scene is a tutorial when a LevelContainer component on one of its listed objects has _tutorial
// set to true; if the component, its fields or the flag is absent, the scene counts as regular.
static bool IsTutorial(Resources resources, string scene)
{
    using JsonDocument doc = JsonDocument.Parse(resources.LoadText(scene));
    foreach (JsonElement root in doc.RootElement.GetProperty("objects").EnumerateArray())
    {
        if (!root.TryGetProperty("components", out JsonElement components))
        {
            continue;
        }

        foreach (JsonElement c in components.EnumerateArray())
        {
            if (c.GetProperty("type").GetString() == "LevelContainer" && c.TryGetProperty("fields", out JsonElement fields)
                && fields.TryGetProperty("_tutorial", out JsonElement tutorial) && tutorial.GetBoolean())
            {
                return true;
            }
        }
    }

    return false;
}

// Text that overflows an int fails like any other bad number. While options are parsed, the
// exception becomes the usage message and exit code 2.
static int Whole(string text, int min) =>
    int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min
        ? v
        : throw new FormatException($"'{text}' is not a whole number of at least {min}");
