using System.Collections;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Tests.Regression;

public class SequenceYieldTests
{
    private sealed class Starter : Component
    {
        public List<int> Frames { get; } = [];

        protected internal override void Update()
        {
            if (World.Time.FrameCount == 1)
                StartSequence(Steps());
        }

        private IEnumerator Steps()
        {
            yield return null;
            Frames.Add(World.Time.FrameCount);
        }
    }

    // A sequence started in an update used to resume in the timer pass of the same frame.
    [Fact]
    public void Sequence_StartedInUpdateYieldingAFrame_ResumesOnTheNextFrame()
    {
        using var world = new World();
        var starter = world.CreateGameObject().AddComponent<Starter>();

        Stepper.Frames(world, 3);

        Assert.Equal([2], starter.Frames);
    }
}
