using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Grove.Tests;

/// <summary>Runs the built game as a child process, the way a player's machine runs it.</summary>
internal static class GameProcess
{
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Runs an in-process entry point and returns its exit code with what it wrote to standard error.</summary>
    public static (int Code, string Err) CaptureError(Func<int> run)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            return (run(), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    public static string BuiltGame => Path.Combine(AppContext.BaseDirectory, "grove.dll");

    public static ProcessStartInfo StartInfo(string program, params string[] args)
    {
        var info = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The child must not find a display through the test's environment; these runs are headless.
        info.Environment.Remove("DISPLAY");
        return info;
    }

    /// <summary>Runs to the end (or kills after the timeout) and returns the exit code and both outputs.</summary>
    public static (int Code, string Out, string Err) Run(string program, TimeSpan timeout, params string[] args)
    {
        using var process = Process.Start(StartInfo(program, args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"grove {string.Join(' ', args)} did not end within {timeout}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A copy of the built game without the SQLite native library, as a careless packaging would ship it.</summary>
    public static string CopyWithoutSqliteLibrary()
    {
        var source = AppContext.BaseDirectory;
        var target = Directory.CreateTempSubdirectory("grove-nolib-").FullName;
        foreach (var file in Directory.EnumerateFiles(source)) File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        CopyTree(Path.Combine(source, "content"), Path.Combine(target, "content"));
        CopyTree(Path.Combine(source, "runtimes", RuntimeInformation.RuntimeIdentifier), Path.Combine(target, "runtimes", RuntimeInformation.RuntimeIdentifier));
        foreach (var lib in Directory.EnumerateFiles(target, "*e_sqlite3*", SearchOption.AllDirectories))
            if (!lib.EndsWith(".dll", StringComparison.Ordinal) || !Path.GetFileName(lib).StartsWith("SQLitePCLRaw", StringComparison.Ordinal))
                File.Delete(lib);
        return Path.Combine(target, "grove.dll");
    }

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
    }
}
