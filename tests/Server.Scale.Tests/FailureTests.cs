using Splashmoor.Bench.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Scale.Tests.Support;

namespace Splashmoor.Server.Scale.Tests;

/// <summary>Processes of a region die or Redis restarts; the rest of the region goes on and nothing is lost for long.</summary>
public sealed class FailureTests
{
    private const int ReservationTtlMs = 1500;

    [Fact]
    public void Master_KilledDuringJoinStorm_OtherMasterAnswersEveryRequestAndSeatsReturnWithinReservationTtl()
    {
        using var redis = new RedisServer();
        using var region = new ScaleRegion(redis, ReservationTtlMs).Start(masters: 1, gameServers: 1);
        using var doomed = new ServerProcess(region.Args(ServerRoles.NameServer | ServerRoles.Master));
        region.WaitUntilKnown(masters: 2, gameServers: 1);
        var survivor = region.Masters[0];
        // Four rooms with three free places each: the storm takes them all, and the probes never arrive to confirm them.
        for (var i = 0; i < 4; i++)
        {
            var host = region.Connect(survivor, $"host{i}");
            Steps.Joined(host, c => c.CreateRoom($"room{i}", new RoomOptions { MaxPlayers = 4 }), region.Peers);
        }

        using var probes = new Probes();
        var onDoomed = probes.Open(doomed.MasterPort, 24);
        var onSurvivor = probes.Open(survivor.MasterPort, 24);
        probes.Authenticate(region.Peers);

        Probes.JoinRandom(onDoomed);
        probes.Until(() => onDoomed.Sum(p => p.Answers) > 0, "the doomed master answers", region.Peers);
        Probes.JoinRandom(onSurvivor.Take(12));
        doomed.Kill();
        Probes.JoinRandom(onSurvivor.Skip(12));

        probes.Until(() => onSurvivor.All(p => p.Answers == 1), "the surviving master answers every request", region.Peers);
        Assert.All(onSurvivor, p => Assert.False(p.Disconnected));
        using var late = new Probes();
        var seeker = late.Open(survivor.MasterPort, 1)[0];
        late.Authenticate(region.Peers);
        Probes.JoinRandom([seeker]);
        late.Until(() => seeker.Answers == 1, "the seeker is answered", region.Peers);
        Assert.Equal(0, seeker.Redirects);
        // The places held for probes that never came are given back within a reservation's life and a sweep.
        late.Until(
            () =>
            {
                if (seeker.Pending == 0 && seeker.Redirects == 0)
                {
                    Probes.JoinRandom([seeker]);
                }

                return seeker.Redirects == 1;
            },
            "a place comes back",
            region.Peers,
            timeoutMs: 3 * ReservationTtlMs);
    }

    [Fact]
    public void GameServer_Killed_IsNeverRoutedToAfterItsTtl()
    {
        using var redis = new RedisServer();
        using var region = new ScaleRegion(redis).Start(masters: 1, gameServers: 1);
        using var doomed = new ServerProcess(region.Args(ServerRoles.GameServer));
        region.WaitUntilKnown(masters: 1, gameServers: 2);
        var master = region.Masters[0];
        // New rooms go to the game server with the fewest, so the two rooms land one on each.
        var hosts = Enumerable.Range(0, 2).Select(i => region.Connect(master, $"host{i}")).ToList();
        for (var i = 0; i < hosts.Count; i++)
        {
            Steps.Joined(hosts[i], c => c.CreateRoom($"room{i}", new RoomOptions { MaxPlayers = 32 }), region.Peers);
        }

        var alive = region.GameServers[0].GameServerPort;
        var hostedOn = Enumerable.Range(0, 2).Select(i => (string?)redis.Open().HashGet($"sm:{{{region.Code}}}:room:room{i}", "gs")).ToList();
        Assert.Contains($"127.0.0.1:{doomed.GameServerPort}", hostedOn);

        doomed.Kill();
        region.WaitUntilKnown(masters: 1, gameServers: 1);

        using var probes = new Probes();
        var seekers = probes.Open(master.MasterPort, 16);
        probes.Authenticate(region.Peers);
        Probes.JoinRandom(seekers);
        foreach (var (seeker, i) in seekers.Select((s, i) => (s, i)))
        {
            seeker.Send(new CreateRoomRequest { RoomName = $"after{i}", Options = new RoomOptionsData() });
        }

        probes.Until(() => seekers.All(s => s.Answers == 2), "every request is answered", region.Peers);
        Assert.All(seekers, s => Assert.Equal([alive, alive], s.RedirectPorts));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Redis_Restarted_GameServersRepublishAndTheRegionServesAgain(bool persistent)
    {
        using var redis = new RedisServer(persistent);
        using var region = new ScaleRegion(redis).Start(masters: 2, gameServers: 2);
        var (first, second) = (region.Masters[0], region.Masters[1]);
        var ann = region.Connect(first, "ann");
        Steps.Joined(ann, c => c.CreateRoom("bay", new RoomOptions { MaxPlayers = 8 }), region.Peers);
        var bob = region.Connect(second, "bob");
        Steps.Joined(bob, c => c.CreateRoom("reef", new RoomOptions { MaxPlayers = 8, IsOpen = false }), region.Peers);

        // Written while Redis hangs, and so lost when it dies: carl's presence and the opening of the reef.
        redis.Pause();
        var carl = region.Connect(second, "carl");
        bob.Client.CurrentRoom!.IsOpen = true;
        Steps.ServerCaughtUp(bob, region.Peers);
        redis.Kill();
        redis.Start();

        // Both rooms are matchable again from either master, and presence is back.
        using var probes = new Probes();
        var seekers = probes.Open(first.MasterPort, 2).Concat(probes.Open(second.MasterPort, 2)).ToList();
        probes.Authenticate(region.Peers);
        probes.Until(
            () =>
            {
                foreach (var seeker in seekers.Where(s => s.Redirects == 0 && s.Pending == 0))
                {
                    seeker.Send(new JoinRoomRequest { RoomName = seekers.IndexOf(seeker) % 2 == 0 ? "bay" : "reef" });
                }

                return seekers.All(s => s.Redirects == 1);
            },
            "both rooms are joinable from both masters",
            region.Peers,
            timeoutMs: 15_000);
        // Presence is told anew after the masters' next heartbeats, so a lookup may miss carl a moment longer.
        var asked = 0;
        Steps.Until(
            () =>
            {
                if (carl.Recorder.Calls.Count(c => c.StartsWith("OnFriendListUpdate:", StringComparison.Ordinal)) == asked)
                {
                    Assert.True(carl.Client.FindFriends(["ann", "bob", "carl"]));
                    asked++;
                }

                return carl.Recorder.Has("OnFriendListUpdate:ann=True/bay,bob=True/reef,carl=True/");
            },
            region.Peers);
    }
}
