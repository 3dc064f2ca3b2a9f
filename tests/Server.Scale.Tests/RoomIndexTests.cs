/*
 * Runs one table of scripted cases against a room index, once in memory and once in Redis, and
 * expects the same answers from both. Each case is a delegate that drives a fresh IndexHarness
 * through publishes, claims, reservations and departures; Table pairs its name with either store,
 * and the theory looks the delegate up again by that name. A separate test, on Redis alone, covers
 * a game server that comes back at its old address.
 */
using Splashmoor.Server.Scale.Tests.Support;
using Splashmoor.Server.State;

namespace Splashmoor.Server.Scale.Tests;

/// <summary>One table of claims and listings, held to the same answers by the index in memory and in Redis.</summary>
public sealed class RoomIndexTests : IClassFixture<RedisServer>
{
    /// <summary>
    /// Short, so that the expiry case ends soon; cases that expect a claimed place still to be held
    /// must ask again within it.
    /// </summary>
    private const int ShortReservationMs = 300;

    private static readonly Dictionary<string, Action<IndexHarness>> Cases = new()
    {
        ["open room with a free place: claimed"] = h =>
        {
            h.Publish(1, "bay", max: 4, users: ["a"]);
            Assert.Equal(ClaimResult.Claimed, h.Claim("bay", "b"));
        },
        ["closed room: refused as closed"] = h =>
        {
            h.Publish(1, "bay", max: 4, users: ["a"], open: false);
            Assert.Equal(ClaimResult.Closed, h.Claim("bay", "b"));
        },
        ["full room: refused, but a user in it is let back"] = h =>
        {
            // Both places are taken, so c finds none, while b is among the users already and needs
            // no new one.
            h.Publish(1, "bay", max: 2, users: ["a", "b"]);
            Assert.Equal(ClaimResult.Full, h.Claim("bay", "c"));
            Assert.Equal(ClaimResult.Claimed, h.Claim("bay", "b"));
        },
        ["place held for an expected user: others refused, that user admitted"] = h =>
        {
            // Only a is inside, yet b's place counts as taken: 1 user + 1 held = 2 of 2.
            h.Publish(1, "duo", max: 2, users: ["a"], expected: ["a", "b"]);
            Assert.Equal(ClaimResult.Full, h.Claim("duo", "c"));
            Assert.Equal(ClaimResult.Claimed, h.Claim("duo", "b"));
        },
        ["claimed place: counts until the game server reports the user in, then is that user's"] = h =>
        {
            h.Publish(1, "bay", max: 2, users: ["a"]);
            Assert.Equal(ClaimResult.Claimed, h.Claim("bay", "x"));
            // A repeated claim by x takes no second place; a + x fill the room, so y is refused.
            Assert.Equal(ClaimResult.Claimed, h.Claim("bay", "x"));
            Assert.Equal(ClaimResult.Full, h.Claim("bay", "y"));
            // Seeing x inside turns the claim into an ordinary place, so the next publish, without
            // x, frees it for y.
            h.Publish(1, "bay", max: 2, users: ["a", "x"]);
            h.Publish(1, "bay", max: 2, users: ["a"]);
            Assert.Equal(ClaimResult.Claimed, h.Claim("bay", "y"));
        },
        ["claimed place never confirmed: back once its reservation expires"] = h =>
        {
            h.Publish(1, "bay", max: 2, users: ["a"]);
            Assert.Equal(ClaimResult.Claimed, h.Claim("bay", "x"));
            Assert.Equal(ClaimResult.Full, h.Claim("bay", "y"));
            // The condition itself claims, over and over, until y gets in; it may take up to 20 ×
            // 300 = 6000 ms.
            h.Pump(() => h.Claim("bay", "y") == ClaimResult.Claimed, "the place comes back", timeoutMs: 20 * ShortReservationMs);
        },
        ["held room name: taken for a second creator, not joinable until its creator arrives"] = h =>
        {
            Assert.Equal(ClaimResult.Claimed, h.Reserve(1, "new").Result);
            // The refused creator is given the holder's listing, which points at game server 1 and
            // not at its own server 2.
            var second = h.Reserve(2, "new");
            Assert.Equal(ClaimResult.Taken, second.Result);
            Assert.True(second.Listing!.IsReserved);
            Assert.Equal(h.Server(1), second.Listing.GameServer);
            Assert.Equal(ClaimResult.NotFound, h.Claim("new", "b"));
            h.Publish(1, "new", max: 4, users: ["a"]);
            Assert.Equal(ClaimResult.Claimed, h.Claim("new", "b"));
        },
        ["game server that left: its rooms are gone"] = h =>
        {
            h.Publish(1, "bay", users: ["a"]);
            h.Publish(2, "reef", users: ["b"]);
            h.Leave(1);
            // Port 7001 is the harness's game server 1.
            h.Pump(() => h.Index.Rooms.Find("bay") is null && h.Index.GameServers.All(s => s.Port != 7001), "the server and its room leave the copy");
            Assert.Equal(ClaimResult.NotFound, h.Claim("bay", "c"));
            Assert.Equal(ClaimResult.Claimed, h.Claim("reef", "c"));
        },
        ["unknown room: not found"] = h => Assert.Equal(ClaimResult.NotFound, h.Claim("nowhere", "a")),
        ["rooms: listed in the order their names were held, whatever order they are told in"] = h =>
        {
            foreach (var name in (string[])["a", "b", "c"])
            {
                Assert.Equal(ClaimResult.Claimed, h.Reserve(1, name).Result);
            }

            // Told as c, a, b; sorting by Sequence must still give the order of the reservations
            // above.
            h.Publish(1, "c", users: ["z"]);
            h.Publish(1, "a", users: ["x"]);
            h.Publish(1, "b", users: ["y"]);
            Assert.Equal("a,b,c", string.Join(",", h.Index.Rooms.All.Where(r => !r.IsReserved).OrderBy(r => r.Sequence).Select(r => r.Name)));
        },
    };

    private readonly RedisServer _redis;

    public RoomIndexTests(RedisServer redis) => _redis = redis;

    /// <summary>
    /// Rows carry only strings, which the test runner can name and tell apart; the delegates stay
    /// in Cases.
    /// </summary>
    public static TheoryData<string, string> Table()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Cases.Keys)
        {
            data.Add("memory", name);
            data.Add("redis", name);
        }

        return data;
    }

    /// <summary>
    /// The first attachment is not disposed, as a dead process says no goodbye, and the second
    /// publishes nothing. The room can therefore leave only because the index tells two attachments
    /// at one address apart.
    /// </summary>
    [Fact]
    public void RedisIndex_GameServerBackAtItsAddressBeforeItsTtl_IsNotTakenForItsFormerSelf()
    {
        using var harness = new IndexHarness(_redis, ShortReservationMs);
        harness.Publish(1, "bay", users: ["a"]);

        // The process died with its room and a new one listens at the same address, its liveness key still fresh.
        using var reborn = harness.Index.Attach(harness.Server(1));

        harness.Pump(() => harness.Index.Rooms.Find("bay") is null, "the dead process's room leaves the directory");
        Assert.Equal(ClaimResult.NotFound, harness.Claim("bay", "b"));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void RoomIndex_Case_AnswersAlikeInMemoryAndInRedis(string store, string name)
    {
        using var harness = new IndexHarness(store == "redis" ? _redis : null, ShortReservationMs);
        Cases[name](harness);
    }
}
