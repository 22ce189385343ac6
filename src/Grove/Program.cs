using Grove;

// Must come before parsing and invoking, since usage errors, help and version text are all written
// to the console further down.
ParentConsole.Attach();

var parsed = Commands.Build().Parse(args);
// Every usage error is one line and exit code 2, whether a value fails to parse or to validate.
if (parsed.Errors.Count > 0)
{
    var message = parsed.Errors[0].Message.Replace(" as expected type 'System.Nullable`1[System.Int32]'", ": expected a whole number").Replace(" as expected type 'System.Int32'", ": expected a whole number");
    Console.Error.WriteLine($"grove: {message} (grove --help lists the options)");
    return 2;
}

return parsed.Invoke();
