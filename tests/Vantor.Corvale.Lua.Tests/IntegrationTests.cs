/*
 * Runs the client against a test server in one process. The server pushes a script that subscribes
 * to a value, then data, then a script that reads the data. Both scripts answer through
 * GameServer.command, and the test decodes the MessagePack payloads of those answers to see what
 * Lua saw.
 */
using MessagePack;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Lua.Tests;

/// <summary>The client against the test game server: pushed data, pushed scripts reading it, Lua answering.</summary>
public sealed class IntegrationTests : OnlineFixture
{
    [Fact]
    public void Pushed_scripts_read_pushed_data_and_a_Lua_subscription_reports_each_change()
    {
        Authenticate();
        var connection = Server.Latest!;

        _ = connection.RunLuaAsync("watch", """
            local db = Host.Vantor.Corvale.Common.LuaDBase.Instance
            db:LuaSubscribe('Hero.hp', function(exists, key)
                GameServer.command('hp_changed', exists, key, Dbase.Hero and Dbase.Hero.hp)
            end)
            """);
        // Lets the subscription script run before the first data arrives, so that hp = 10 is
        // already reported as a change.
        Pump(20);
        _ = connection.DbaseUpdateAsync(new Dictionary<string, object?> { ["Hero"] = new Dictionary<string, object?> { ["hp"] = 10, ["name"] = "勇者" } });
        _ = connection.RunLuaAsync("read", "GameServer.command('hero', Dbase.Hero.name, Dbase.Hero.hp * 2)");
        var hero = Await("hero");
        // Sent only after the hero answer has arrived, so the doubled hp in it comes from 10 and
        // not from 7.
        _ = connection.DbaseUpdateAsync(new Dictionary<string, object?> { ["Hero"] = new Dictionary<string, object?> { ["hp"] = 7 } });
        Until(() => Received("hp_changed").Count >= 2, "the second change");

        Assert.Equal(["勇者", 20L], Payload(hero));
        var changes = Received("hp_changed").Select(Payload).ToList();
        Assert.Equal([true, "", 10L], changes[0]);
        // The report for the value's first appearance carries an empty key, the one for a later
        // change carries nil.
        Assert.Equal([true, null, 7L], changes[1]);
        Assert.Empty(Received(""));
    }

    /// <summary>
    /// Reads the array header for the length, then picks a reader by each element's type. Integers
    /// come out as long, which is why the assertions compare with 10L and 20L; a type not listed is
    /// read as a double.
    /// </summary>
    private static object?[] Payload(ReceivedMessage message)
    {
        var reader = new MessagePackReader(message.Payload);
        var count = reader.ReadArrayHeader();
        var values = new object?[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = reader.NextMessagePackType switch
            {
                MessagePackType.Nil => ReadNil(ref reader),
                MessagePackType.Boolean => reader.ReadBoolean(),
                MessagePackType.Integer => reader.ReadInt64(),
                MessagePackType.String => reader.ReadString(),
                _ => reader.ReadDouble(),
            };
        }
        return values;
    }

    /// <summary>
    /// The nil must be consumed or the next element would be read from the same position. The
    /// reader is a struct, so it is passed by reference to keep its advance.
    /// </summary>
    private static object? ReadNil(ref MessagePackReader reader)
    {
        reader.ReadNil();
        return null;
    }
}
