namespace CaseRoll.Server.Tests;

/// <summary>Several servers over one PostgreSQL database, as behind a load balancer.</summary>
public class ScaleTests
{
    [Fact]
    public async Task Two_instances_see_each_others_uploads_and_keys()
    {
        await using var first = await TestServer.StartAsync(store: Store.Postgres);
        await using var second = await first.StartAnotherAsync();

        await first.UploadAsync("ROAMER", """{"money":1}""");
        second.Keys["ROAMER"] = first.Keys["ROAMER"];
        second.Registered.Add("ROAMER");
        Assert.Equal("""{"money":1}""", await second.FetchAsync("ROAMER"));
        await second.UploadAsync("ROAMER", """{"money":2}""");
        Assert.Equal("""{"money":2}""", await first.FetchAsync("ROAMER"));

        await first.RegisterAsync("KEYED", """{"money":3}""");
        second.Keys["KEYED"] = first.Keys["KEYED"];
        Assert.Equal("""{"money":3}""", await second.FetchAsync("KEYED"));
        Assert.Equal("already registered", await second.RegisterAsync("KEYED", ""));
        Assert.Equal(first.Keys["KEYED"], second.Keys["KEYED"]);
    }

    [Fact]
    public async Task Uploads_to_the_same_accounts_through_two_instances_all_land_and_the_last_one_wins()
    {
        await using var first = await TestServer.StartAsync(store: Store.Postgres);
        await using var second = await first.StartAnotherAsync();
        var ids = Enumerable.Range(0, 40).Select(i => $"SHARED-{i}").ToArray();

        foreach (var id in ids)
        {
            await first.RegisterAsync(id, "");
            second.Keys[id] = first.Keys[id];
            second.Registered.Add(id);
        }
        // Many rows written in many orders by both writers at once: neither may deadlock the other.
        await Task.WhenAll(Enumerable.Range(0, 10).SelectMany(round => ids.Select(id =>
            (round % 2 == 0 ? first : second).UploadAsync(id, $$"""{"money":{{round}}}"""))));
        foreach (var id in ids)
        {
            await first.UploadAsync(id, """{"money":99}""");
            Assert.Equal("""{"money":99}""", await second.FetchAsync(id));
        }
        Assert.Equal(40, first.CountAccounts());
    }
}
