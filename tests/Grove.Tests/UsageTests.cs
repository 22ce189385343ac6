using System.CommandLine;
using Grove;

namespace Grove.Tests;

/// <summary>The usage list is the whole command line: --help prints it, README shows it, the parser accepts it.</summary>
[Collection("program")]
public class UsageTests
{
    [Fact]
    public void Help_prints_every_line_of_the_usage_list_including_the_schema_command()
    {
        var (code, stdout, stderr) = GameProcess.Run(GameProcess.BuiltGame, TimeSpan.FromMinutes(1), "--help");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Equal(Usage.HelpText(), stdout.ReplaceLineEndings("\n"));
        Assert.Contains("\n  check-content --schema ", stdout.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_readme_options_table_is_the_usage_list()
    {
        var readme = File.ReadAllLines(Path.Combine(RepoRoot(), "README.md"));
        var start = Array.IndexOf(readme, "| option | meaning |");
        Assert.True(start >= 0, "README has no options table");
        var table = string.Concat(readme.Skip(start).TakeWhile(l => l.StartsWith('|')).Select(l => l + "\n"));
        Assert.True(Usage.MarkdownTable() == table, "README's options table differs from the usage list; it should read:\n" + Usage.MarkdownTable());
    }

    /// <summary>
    /// A line names a command and the options it shows ("" for the program itself): an option added
    /// to the parser without a line, or a line left for an option taken out, breaks the match.
    /// </summary>
    [Fact]
    public void The_usage_list_names_exactly_the_options_and_commands_the_parser_accepts()
    {
        var root = Commands.Build();
        var accepted = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var option in root.Options) accepted.Add(option.Name);
        foreach (var command in root.Subcommands)
        {
            accepted.Add(command.Name);
            foreach (var option in command.Options) accepted.Add($"{command.Name} {option.Name}");
        }

        var listed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var form in Usage.Lines.SelectMany(l => l.Form.Split(", ")))
        {
            var words = form.Split(' ').Select(w => w.Trim('[', ']')).ToList();
            if (words[0].StartsWith("--", StringComparison.Ordinal))
            {
                listed.Add(words[0]);
                continue;
            }
            listed.Add(words[0]);
            foreach (var option in words.Skip(1).Where(w => w.StartsWith("--", StringComparison.Ordinal))) listed.Add($"{words[0]} {option}");
        }

        Assert.Empty(accepted.Except(listed));
        Assert.Empty(listed.Except(accepted));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Grove.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
