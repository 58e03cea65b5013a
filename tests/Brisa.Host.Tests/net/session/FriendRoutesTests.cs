/*
 * Calls FriendRoutes directly with parsed JSON, without a server, and checks its paging
 * arithmetic, its refusal of bad members and the friends it generates. A friend is known by its
 * roster index, which shows up in answers as uid minus 1000. The expected rows rest on a roster of
 * 200 that wraps at its end.
 */
using System.Text.Json.Nodes;
using Brisa.DevServers.Session;

namespace Brisa.Host.Tests.Net.Session;

public class FriendRoutesTests
{
    /// <summary>
    /// Paging starts at page 0 with 50 friends by default. Page 3 of size 60 starts at 180 and has
    /// 20 left. Round 2 shifts the start by 10 whatever the size: page 3 starts at 150 + 10 = 160,
    /// and its fiftieth friend, 209, wraps to 9.
    /// </summary>
    [Theory]
    [InlineData("{}", 50, 0, 49)]
    [InlineData("""{"page": 1}""", 50, 50, 99)]
    [InlineData("""{"page": 3, "size": 60}""", 20, 180, 199)]
    [InlineData("""{"page": 9}""", 0, -1, -1)]
    [InlineData("""{"size": 10, "round": 2}""", 10, 10, 19)]
    [InlineData("""{"page": 3, "round": 2}""", 50, 160, 9)]
    public void Pages_walk_the_roster_from_the_round_s_first_friend(string request, int count, int firstFriend, int lastFriend)
    {
        var answer = FriendRoutes.Page(JsonNode.Parse(request)!.AsObject());
        Assert.Equal(200, (int)answer["code"]!);
        Assert.Equal(FriendRoutes.Total, (int)answer["total"]!);
        var friends = answer["friends"]!.AsArray();
        Assert.Equal(count, friends.Count);
        // A page past the end still answers 200 with the full total, only with no friends; the -1
        // values are not compared.
        if (count == 0) return;
        Assert.Equal(1000 + firstFriend, (int)friends[0]!["uid"]!);
        Assert.Equal(1000 + lastFriend, (int)friends[^1]!["uid"]!);
        Assert.Equal(FriendRoutes.Friend(firstFriend).ToJsonString(), friends[0]!.ToJsonString());
    }

    /// <summary>
    /// The value 1e12 is a whole number but does not fit an int, so it has to be refused like the
    /// others and not overflow.
    /// </summary>
    [Theory]
    [InlineData("""{"page": -1}""")]
    [InlineData("""{"page": 1.5}""")]
    [InlineData("""{"size": 0}""")]
    [InlineData("""{"size": 101}""")]
    [InlineData("""{"round": "x"}""")]
    [InlineData("""{"page": 1e12}""")]
    public void Bad_members_are_refused_with_400(string request)
    {
        var answer = FriendRoutes.Page(JsonNode.Parse(request)!.AsObject());
        Assert.Equal(400, (int)answer["code"]!);
        Assert.Null(answer["friends"]);
    }

    [Fact]
    public void Friends_are_the_same_in_every_run_with_a_level_and_an_avatar_in_range()
    {
        var all = Enumerable.Range(0, FriendRoutes.Total).Select(FriendRoutes.Friend).ToList();
        // A fixed name for index 0 ties the generator to the index; names drawn afresh in each run
        // would fail here.
        Assert.Equal("Kasen 1", (string)all[0]["name"]!);
        Assert.All(all, f => Assert.InRange((int)f["level"]!, 1, 60));
        Assert.All(all, f => Assert.InRange((int)f["avatar"]!, 0, FriendRoutes.Avatars - 1));
        Assert.Equal(FriendRoutes.Total, all.Select(f => (string)f["name"]!).Distinct().Count());
    }
}
