/*
 * Tests three small scripts by what they do at start-up: TestLoadMobile by its log lines, Finish
 * and Face by the services they initialise. Each test adds components to a GameplayWorld, steps it
 * for a few frames and reads the log or a CountingService.
 */
using System.Globalization;
using Splashmoor.Game.Gameplay;
using Splashmoor.Platform.Analytics;
using Splashmoor.Platform.Social;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class SmallScriptTests : IDisposable
{
    private readonly GameplayWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TestLoadMobile_SceneRunsManyFrames_SixWarningsInStartUpOrder()
    {
        _world.Create("Trace").AddComponent<TestLoadMobile>();

        _world.Step(5);

        var lines = _world.Log.Entries.Select(e => (e.Level, e.Message)).ToList();
        Assert.All(lines, l => Assert.Equal(Engine.Logging.LogLevel.Warning, l.Level));
        // Lines come in pairs, a message at each even index and a date and time at the following
        // odd one. Three pairs make six lines, and five frames show that the UPDATE pair is
        // written once only.
        Assert.Equal(["Load Game (AWAKE)", "Inicio Game (START)", "Primeiro Frame (UPDATE)"], lines.Where((_, i) => i % 2 == 0).Select(l => l.Message));
        Assert.Equal(6, lines.Count);
        // Parsing uses the current culture, so the script has to format its time in that same
        // culture.
        Assert.All(lines.Where((_, i) => i % 2 == 1), l => Assert.True(DateTime.TryParse(l.Message, CultureInfo.CurrentCulture, out _), l.Message));
    }

    [Fact]
    public void FinishAndFace_ObjectsStart_EachInitialisesItsServiceOnce()
    {
        var analytics = new CountingService();
        var social = new CountingService();
        _world.World.Services.Set<IAnalyticsService>(analytics);
        _world.World.Services.Set<ISocialService>(social);
        _world.Create("Level").AddComponent<Finish>();
        _world.Create("Other Level").AddComponent<Finish>();
        _world.Create("Social").AddComponent<Face>();

        _world.Step(3);

        // Two Finish objects give one call each, and stepping three frames shows that no frame
        // after the start adds another.
        Assert.Equal(2, analytics.Initialised);
        Assert.Equal(1, social.Initialised);
    }

    [Fact]
    public void FinishAndFace_NoServiceRegistered_StartQuietly()
    {
        var level = _world.Create("Level").AddComponent<Finish>();
        _world.Create("Social").AddComponent<Face>();

        _world.Step();

        Assert.Empty(_world.Log.Entries);
        Assert.Equal((0f, false, null), (level.userScore, level.isUserCompleteLevel, level.UserGameLevelNumber));
    }

    /// <summary>
    /// One Initialize method satisfies both interfaces, so the test registers two separate
    /// instances to keep the counts apart.
    /// </summary>
    private sealed class CountingService : IAnalyticsService, ISocialService
    {
        public int Initialised { get; private set; }

        public void Initialize() => Initialised++;

        public void Progression(ProgressionStatus status, string name1, string? name2 = null, string? name3 = null) { }
    }
}
