/*
 * Runs a local HTTP book service from the command line until Ctrl+C. Options are parsed first,
 * then the password and book file are checked; a failure in any of these prints to stderr and
 * exits with 2 before the service is created. The parsed books then go to the service, and the
 * main thread blocks until the cancel handler signals it.
 */
using Driftwood.BookService;

// driftwood-book-service [--port N] [--book FILE] [--mode normal|slow|server-error|garbage] [--delay S]
// Serves the books of FILE (the game's local-copy format; content/spreadsheets.txt by default) on
// http://127.0.0.1:N/book. The password comes from the BOOK_SERVICE_PASSWORD environment variable.
int port = 8787;
string book = Path.Combine(AppContext.BaseDirectory, "content", "spreadsheets.txt");
var mode = ServiceMode.Normal;
double delay = 30;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own i onto the value, so the next pass starts at the following option. With
    // no value left, i stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--port": port = int.Parse(Next()); break;
            case "--book": book = Next(); break;
            // Dropping hyphens turns server-error into servererror, which then matches the enum
            // name regardless of case.
            case "--mode": mode = Enum.Parse<ServiceMode>(Next().Replace("-", ""), ignoreCase: true); break;
            case "--delay": delay = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine($"driftwood-book-service: {e.Message}");
        return 2;
    }
}

var password = Environment.GetEnvironmentVariable("BOOK_SERVICE_PASSWORD");
if (string.IsNullOrEmpty(password))
{
    Console.Error.WriteLine("driftwood-book-service: set BOOK_SERVICE_PASSWORD to the password the game sends (bookPassword in its settings.json).");
    return 2;
}
if (!File.Exists(book))
{
    Console.Error.WriteLine($"driftwood-book-service: no book file {book}");
    return 2;
}

var books = BookService.ReadLocalCopy(File.ReadAllText(book));
using var service = new BookService(password, books, port) { Mode = mode, Delay = TimeSpan.FromSeconds(delay) };
Console.WriteLine($"Serving {books.Count} book(s) from {book} at {service.Endpoint} ({mode}); Ctrl+C stops.");
Console.WriteLine($"In the game's settings.json: \"bookEndpoint\": \"{service.Endpoint}\" and bookPassword set to the same password.");
var done = new ManualResetEventSlim();
// Cancelling the default termination lets Wait return, so the using declaration disposes the
// service and the exit code is 0.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
done.Wait();
return 0;
