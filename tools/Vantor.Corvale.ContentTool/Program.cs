/*
 * Parses the arguments, then either hands a JSON source to the entity packer and ends, or
 * validates a content folder and, without --check, stamps its catalogue. Stamping is reached only
 * after validation returned no problems, so a faulty catalogue stays as it was. The exit code is 0
 * for success, 1 for content or packing problems and 2 for wrong usage.
 */
using Vantor.Corvale.Client;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.UI;

// Validates a content folder and writes each file's size and SHA-256 into its catalogue.
// With --check it only validates (stale stamps count as problems) and exits 1 on any problem, for CI.
const string UsageText = """
    usage: Vantor.Corvale.ContentTool <content-folder> [--check] [--type <asset type name>]...
           Vantor.Corvale.ContentTool --pack-entities <source.json> <output-folder>
    Validates a content folder and writes each file's size and SHA-256 into its catalogue.
      --pack-entities             packs a readable entity source into the entity blobs and their index files
      --check                     only validates (stale stamps count as problems); exits 1 on any problem
      --type <asset type name>    accepts a further asset type name
      --help                      shows this text
    """;

var check = false;
string? folder = null;
// Names given with --type join this list, so the validator accepts them beside the registered
// ones.
var types = new List<string>(AnimationTypes.Register(UIRegistration.RegisterAssetTypes(ClientTypes.RegisterAssetTypes(new AssetTypeRegistry()))).Names);
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(UsageText);
            return 0;
        // Packing returns from inside the loop, so arguments after the output folder are not
        // looked at. With fewer than two values the guard fails and the option is reported as
        // unexpected.
        case "--pack-entities" when i + 2 < args.Length:
            return PackEntities(args[i + 1], args[i + 2]);
        case "--check":
            check = true;
            break;
        case "--type" when i + 1 < args.Length:
            types.Add(args[++i]);
            break;
        // A second folder fails this guard and ends in the default case, as an unknown option
        // does.
        case var arg when !arg.StartsWith('-') && folder is null:
            folder = arg;
            break;
        default:
            return Usage("unexpected argument \"" + args[i] + "\"");
    }
}

if (folder is null)
{
    return Usage("no content folder given");
}

if (!Directory.Exists(folder))
{
    return Usage("content folder \"" + folder + "\" does not exist");
}

// Stamps are demanded only under --check, since a plain run writes them afterwards.
var problems = CatalogueValidator.Validate(folder, types, requireStamps: check);
foreach (var problem in problems)
{
    Console.Error.WriteLine("problem: " + problem);
}

if (problems.Count > 0)
{
    Console.Error.WriteLine(problems.Count + " problem(s) in " + folder + (check ? "" : "; the catalogue was not changed"));
    return 1;
}

if (check)
{
    Console.WriteLine(folder + ": catalogue valid");
    return 0;
}

var stamped = CatalogueValidator.Stamp(folder);
Console.WriteLine(folder + ": " + stamped + " entries stamped with size and SHA-256");
return 0;

static int Usage(string problem)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(UsageText);
    return 2;
}

static int PackEntities(string source, string output)
{
    // The exception types listed below become one line on standard error and exit code 1; others
    // propagate.
    try
    {
        EntityPacker.Pack(File.ReadAllText(source), output);
        Console.WriteLine("packed " + source + " into " + output);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
    {
        Console.Error.WriteLine("cannot pack " + source + ": " + e.Message);
        return 1;
    }
}
