/*
 * Checks how the TOML schema decides which paths are valid and where a current object is found.
 * Schema replaces the loaded schema text, after which BindingHelper answers how many leading
 * segments of a path are accepted and at which depth a context holds a named current object. The
 * parsed schema can also be read from the database under _schema_, which the merge tests use to
 * look at its structure. The final test runs the same validation against the schema in the
 * Resources folder.
 */
using Vantor.Corvale.Engine.DataBinding;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class BindingSchemaTests : BindingTest
{
    /// <summary>
    /// _Index_ accepts any list index and _Any_ any name, each for one level. level = true is a
    /// leaf with nothing valid below it.
    /// </summary>
    private const string HeroSchema = """
        [Heroes._Index_]
        _Current_ = "Hero"
        level = true

        [Shop]
        _Any_ = true
        """;

    /// <summary>
    /// The result is the length of the accepted prefix: Heroes.3.exp stops after 2 because exp is
    /// unknown, and Heroes.x after 1 because x is no index. Count is accepted on an indexed table
    /// although the schema does not list it, and paths under System pass at full length without an
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("Heroes.3.level", 3)]
    [InlineData("Heroes.Count", 2)]
    [InlineData("Heroes.3.exp", 2)]
    [InlineData("Heroes.3.level.deeper", 3)]
    [InlineData("Heroes.x", 1)]
    [InlineData("System.anything.below", 3)]
    [InlineData("Shop.sword.price", 2)]
    [InlineData("Current.Hero.level", 3)]
    [InlineData("Unknown.a", 0)]
    [InlineData("", 0)]
    public void ValidatePathDepth_counts_the_leading_segments_the_schema_accepts(string path, int depth)
    {
        Schema(HeroSchema);

        // Splitting an empty string gives one empty segment, so the empty path is passed as an
        // empty array.
        Assert.Equal(depth, BindingHelper.Instance.ValidatePathDepth(path.Length == 0 ? [] : path.Split('.')));
    }

    [Fact]
    public void Without_a_schema_resource_only_System_paths_validate_and_the_schema_node_is_empty()
    {
        // A real schema is loaded first, so the checks show that removing it also clears what it
        // left in the database, including the Current branch.
        Schema(HeroSchema);
        Schema(null);

        Assert.Equal(0, BindingHelper.Instance.ValidatePathDepth(["Heroes", "3", "level"]));
        Assert.Equal(2, BindingHelper.Instance.ValidatePathDepth(["System", "Version"]));
        Assert.False(Db.Query<bool>(["_schema_", "Heroes", "3", "level"], out _));
        Assert.False(Db.Query<bool>(["_schema_", "Current", "Hero", "level"], out _));
    }

    /// <summary>
    /// In Heroes.3.level the table marked Hero ends after two nodes, hence depth 2 although the
    /// path has three. Item is not held anywhere on the path, which is reported as 0.
    /// </summary>
    [Theory]
    [InlineData("Hero", 2)]
    [InlineData("Item", 0)]
    public void A_context_reaches_a_current_object_at_the_depth_of_the_table_that_holds_it(string currentName, int depth)
    {
        Schema(HeroSchema);
        var context = Context(Obj("Root"), Mode.Absolute);
        context.pathNodes = Nodes("Heroes", 3, "level");
        context.UpdateOverridePathNodes();

        Assert.Equal(depth, BindingHelper.Instance.GetContextCurrentPathDepth(context, currentName));
    }

    [Fact]
    public void A_list_element_named_like_an_index_is_no_current_object()
    {
        Schema(HeroSchema);
        var context = Context(Obj("Root"), Mode.Absolute);
        // The second node is the name "3", not the index 3. It does not match _Index_, so the path
        // holds no Hero, unlike the same text built with a real index.
        context.pathNodes = [new PathNode(-1, "Heroes"), new PathNode(-1, "3")];
        context.UpdateOverridePathNodes();

        Assert.Equal(0, BindingHelper.Instance.GetContextCurrentPathDepth(context, "Hero"));
    }

    /// <summary>
    /// The prefix "!." makes a path absolute; a lone "!" is an ordinary name below the context. An
    /// empty text gives the context's own path, and a current object that no context holds stays as
    /// written under Current.
    /// </summary>
    [Theory]
    [InlineData("!.Current.Hero.level", new[] { "Heroes", "3", "level" })]
    [InlineData("!.Current.Item.name", new[] { "Current", "Item", "name" })]
    [InlineData("!.a.b", new[] { "a", "b" })]
    [InlineData("!", new[] { "Page", "Heroes", "3", "!" })]
    [InlineData("hp", new[] { "Page", "Heroes", "3", "hp" })]
    [InlineData("", new[] { "Page", "Heroes", "3" })]
    public void Path_texts_resolve_relative_absolute_or_below_the_context_holding_the_current_object(string text, string[] expected)
    {
        Schema(HeroSchema);
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Heroes", 3);
        var row = Obj("Row", root);
        // Page.Heroes.3 is the nearest context but does not match the schema's Heroes table, so
        // the search for Hero has to continue to the root.
        Context(row, Mode.Absolute, "Page", "Heroes", 3);
        var label = Obj("Label", row);
        root.SetActive(true);

        Assert.Equal(expected, Resolve(label, text));
    }

    [Fact]
    public void Tables_of_one_current_object_merge_under_Current_and_become_links_to_the_merged_table()
    {
        Schema("""
            [Roster._Index_]
            _Current_ = "Hero"
            a = true

            [Party.Leader]
            _Current_ = "Hero"
            b = true
            """);

        // Roster contributes a and Party.Leader contributes b; the merged table holds both, and
        // either source path then leads to both.
        Assert.True(Db.Query<bool>(["_schema_", "Current", "Hero", "a"], out var a) && a);
        Assert.True(Db.Query<bool>(["_schema_", "Current", "Hero", "b"], out var b) && b);
        Assert.True(Db.Query<bool>(["_schema_", "Roster", "_Index_", "b"], out var linkedB) && linkedB);
        Assert.True(Db.Query<bool>(["_schema_", "Party", "Leader", "a"], out var linkedA) && linkedA);
        // Here a is accepted through the link although Party.Leader does not declare it, and x
        // below that leaf is not.
        Assert.Equal(3, BindingHelper.Instance.ValidatePathDepth(["Party", "Leader", "a", "x"]));
        Assert.Equal(3, BindingHelper.Instance.ValidatePathDepth(["Roster", "0", "b"]));
    }

    /// <summary>
    /// The table wins in all three cases, so stats.hp is valid. Replacing true is silent because it
    /// only says that the path exists, while text or a number is reported.
    /// </summary>
    [Theory]
    [InlineData("\"text\"", true)]
    [InlineData("7", true)]
    [InlineData("true", false)]
    public void A_table_merged_onto_a_leaf_replaces_it_and_only_a_non_boolean_leaf_is_a_conflict(string leaf, bool conflict)
    {
        Schema($"""
            [Current.Hero]
            stats = {leaf}

            [Roster._Index_]
            _Current_ = "Hero"
            [Roster._Index_.stats]
            hp = true
            """);

        Assert.Equal(conflict, Errors.Contains("Merge confilict"));
        Assert.Equal(4, BindingHelper.Instance.ValidatePathDepth(["Roster", "1", "stats", "hp"]));
    }

    /// <summary>
    /// A parse failure ends in a log entry rather than an exception, and the helper then accepts
    /// nothing.
    /// </summary>
    [Fact]
    public void A_malformed_schema_is_logged_and_validates_nothing()
    {
        Schema("[Heroes\nlevel = ");

        Assert.Equal(0, BindingHelper.Instance.ValidatePathDepth(["Heroes"]));
        Assert.Contains(Logged.Entries, e => e.Message.Contains("not valid TOML", StringComparison.Ordinal));
    }

    /// <summary>
    /// Player.secret is the counterexample: Player is known but secret is not, so only one segment
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("Player.level", 2)]
    [InlineData("Player.status", 2)]
    [InlineData("Heroes.4.level", 3)]
    [InlineData("Current.Hero.name", 3)]
    [InlineData("Shop.potion.price", 2)]
    [InlineData("Player.secret", 1)]
    public void The_shipped_schema_accepts_the_sample_games_paths(string path, int depth)
    {
        Schema(File.ReadAllText(RepositoryPath.Find(System.IO.Path.Combine("Resources", BindingHelper.RESOURCE_PATH))));

        // Loading must log no error at all, which also rules out a merge conflict between tables
        // of the same current object.
        Assert.Empty(Errors);
        Assert.Equal(depth, BindingHelper.Instance.ValidatePathDepth(path.Split('.')));
    }
}
