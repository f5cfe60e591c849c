/*
 * Checks when animation events fire, in which order, and which methods receive them. Play builds a
 * fixture with a one-clip controller and puts an EventJournal on the animated object; the host
 * then runs frames and the journal's entries, each led by the world's frame count, are compared
 * with an exact list. Private components act as receivers that switch their object off, change the
 * state or throw. At the default 12 clip frames per second and 60 game frames per second, a clip
 * frame takes five steps.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Animation;

public class EventTests
{
    private static (AnimFixture f, EventJournal journal) Play(AnimationClip clip)
    {
        var f = new AnimFixture(AnimFixture.Controller(clip));
        var journal = f.Object.AddComponent<EventJournal>();
        return (f, journal);
    }

    // The first frame of the world is frame count 1; the clip starts with it.
    [Theory]
    [InlineData(12f, 0, 1)]   // at the start: the first step
    [InlineData(12f, 1, 5)]   // 5/60 s is exactly frame 1
    [InlineData(12f, 2, 10)]
    [InlineData(12f, 4, 20)]  // "at the end" of 4 frames
    [InlineData(10f, 1, 6)]
    [InlineData(24f, 1, 3)]   // 2.5 game frames: the third
    [InlineData(7f, 3, 26)]   // 25.7 game frames
    public void Event_fires_in_the_game_frame_that_reaches_its_clip_frame(float rate, int frame, int expectedFrameCount)
    {
        // Step n brings the clip to n/60 s, and an event fires at the first n that reaches
        // frame/rate. Frame 3 at 7 fps lies 3 * 60 / 7 = 25.7 steps in, so it fires at 26. An
        // event on frame 0 still needs the first step.
        var (f, journal) = Play(AnimFixture.Clip("c", 4, rate, loop: false).WithEvent(frame, "Hit"));
        // Forty steps outlast the slowest clip, 4 frames at 7 fps or about 34.3 steps, so a second
        // firing after the end would show up.
        f.Host.Frames(40);
        Assert.Equal([$"{expectedFrameCount}:Hit"], journal.Calls);
    }

    [Fact]
    public void A_long_step_fires_every_skipped_event_once_in_clip_order()
    {
        // The events are added out of clip order on purpose. They must fire by clip frame, and the
        // two on frame 3 in the order they were added: Pose, then Hit.
        var clip = AnimFixture.Clip("c", 6, loop: false)
            .WithEvent(4, "Mark", "fourth")
            .WithEvent(1, "Mark", "first")
            .WithEvent(3, "Pose", number: 7)
            .WithEvent(3, "Hit")
            .WithEvent(6, "Mark", "end");
        var (f, journal) = Play(clip);
        f.Host.FrameSeconds = 0.3; // frames 0 … 3.6 in one step
        f.Host.Frame();
        Assert.Equal(["1:Mark(first)", "1:Pose(7)", "1:Hit"], journal.Calls);
        // The second step moves from 3.6 to 7.2, past the end at 6, so both remaining events fire
        // in it; the later steps add nothing to a clip that doesn't loop.
        f.Host.Frames(5);
        Assert.Equal(["1:Mark(first)", "1:Pose(7)", "1:Hit", "2:Mark(fourth)", "2:Mark(end)"], journal.Calls);
    }

    [Fact]
    public void Looping_clip_fires_its_events_again_on_every_pass_even_several_in_one_step()
    {
        // 2 frames at 12 fps: a pass is 10 game frames.
        var (f, journal) = Play(AnimFixture.Clip("splash", 2).WithEvent(0, "Mark", "start").WithEvent(2, "Mark", "end"));
        // The end of one pass and the start of the next fall on the same step, 10 and then 20, and
        // the end event comes first.
        f.Host.Frames(25);
        Assert.Equal(["1:Mark(start)", "10:Mark(end)", "10:Mark(start)", "20:Mark(end)", "20:Mark(start)"], journal.Calls);

        journal.Calls.Clear();
        // After 25 steps the clip stands at clip frame 5, in the middle of the third pass. A step
        // of 1/3 s adds 4 clip frames, to 9, which crosses the pass boundaries at 6 and 8.
        f.Host.FrameSeconds = 1 / 3.0; // two passes per step
        f.Host.Frame();
        Assert.Equal(["26:Mark(end)", "26:Mark(start)", "26:Mark(end)", "26:Mark(start)"], journal.Calls);
    }

    [Fact]
    public void Replaying_from_the_start_fires_the_first_frame_event_again_but_continuing_does_not()
    {
        var (f, journal) = Play(AnimFixture.Clip("c", 4, loop: false).WithEvent(0, "Hit"));
        f.Host.Frames(3);
        // The state is already playing, so this call lets it go on and frame 0 isn't reached
        // again; the restart after six steps makes step 7 fire it.
        f.Animator.Play("c");
        f.Host.Frames(3);
        f.Animator.Play("c", fromStart: true);
        f.Host.Frame();
        Assert.Equal(["1:Hit", "7:Hit"], journal.Calls);
    }

    [Fact]
    public void Paused_animator_fires_nothing_and_catches_up_exactly_once_when_resumed()
    {
        var (f, journal) = Play(AnimFixture.Clip("c", 4, loop: false).WithEvent(0, "Hit").WithEvent(1, "Mark", "one"));
        // Set before the first frame, so even the event on frame 0 has to wait.
        f.Animator.Speed = 0;
        f.World.Clock.TimeScale = 0;
        f.Host.Frames(30);
        Assert.Empty(journal.Calls);
        // Normal time alone isn't enough, because the animator's own speed is still zero.
        f.World.Clock.TimeScale = 1;
        f.Host.Frames(10);
        Assert.Empty(journal.Calls);
        f.Animator.Speed = 1;
        // Forty steps went by without moving the clip. Step 41 is its first and fires frame 0;
        // step 45 is its fifth and reaches frame 1.
        f.Host.Frames(5);
        Assert.Equal(["41:Hit", "45:Mark(one)"], journal.Calls);
    }

    [Fact]
    public void Events_reach_every_component_with_the_method_public_or_not_inherited_or_not_with_their_argument()
    {
        // The argument given picks the overload of Mark: text goes to the string version and a
        // number to the int version. Pair comes due at step 15, within the 20 run, and must leave
        // no entry.
        var clip = AnimFixture.Clip("c", 4, loop: false)
            .WithEvent(0, "Say", "give")
            .WithEvent(1, "Pose", number: 3)
            .WithEvent(1, "Say") // no text: an empty string
            .WithEvent(2, "Mark", "text")
            .WithEvent(2, "Mark", number: 9)
            .WithEvent(3, "Pair", number: 1);
        var (f, first) = Play(clip);
        // Say is private in the base class, and plain reflection on the derived type doesn't
        // return it, so the lookup has to visit base types as well.
        var second = f.Object.AddComponent<DerivedJournal>();
        f.Host.Frames(20);
        string[] expected = ["1:Say(give)", "5:Pose(3)", "5:Say()", "10:Mark(text)", "10:Mark#9"];
        Assert.Equal(expected, first.Calls);
        Assert.Equal(expected, second.Calls);
    }

    [Fact]
    public void Event_without_receiver_is_ignored_and_warned_about_once()
    {
        var (f, journal) = Play(AnimFixture.Clip("c", 2).WithEvent(1, "EndAnimation").WithEvent(1, "Hit"));
        var log = new RecordingLog();
        f.World.Services.Set<ILog>(log);
        f.Host.Frames(40);
        // A pass takes 10 steps, so frame 1 is reached at steps 5, 15, 25 and 35. Both events come
        // due four times, but the missing receiver is warned about once.
        Assert.Equal(4, journal.Calls.Count);
        var warning = Assert.Single(log.MessagesOf(LogKind.Warning));
        Assert.Contains("'EndAnimation'", warning);
    }

    /// <summary>The looping effect: each end adds one and the object switches off after loopCount.</summary>
    private sealed class LoopingEffect : Component
    {
        public int loopCount = 3;
        public int cnt;
        public int ends;

        /// <summary>
        /// The count starts again with every activation, while ends keeps the total over the
        /// object's whole life.
        /// </summary>
        protected internal override void OnEnable() => cnt = 0;

        private void EndAnimation()
        {
            ends++;
            if (++cnt >= loopCount) GameObject.SetActive(false);
        }
    }

    [Fact]
    public void An_event_that_switches_its_object_off_ends_the_step_there()
    {
        var f = new AnimFixture(AnimFixture.Controller(AnimFixture.Clip("splash", 2).WithEvent(2, "EndAnimation").WithEvent(0, "Hit")));
        var effect = f.Object.AddComponent<LoopingEffect>();
        var journal = f.Object.AddComponent<EventJournal>();
        f.Host.FrameSeconds = 1 / 3.0; // two passes a step
        // The first step covers clip frames 0 to 4 and gives three starts and two ends. The second
        // reaches the third end at 6, where the object switches off, before the start event that
        // falls on the same moment.
        f.Host.Frames(5);
        Assert.Equal(3, effect.ends);
        Assert.False(f.Object.ActiveSelf);
        Assert.Equal(3, journal.Calls.Count); // the start of the fourth pass never came

        f.Object.SetActive(true);
        // Enabling sets cnt back to 0, so three more ends are needed before the object goes off
        // again, and ends goes from 3 to 6.
        f.Host.Frames(2);
        Assert.Equal(6, effect.ends);
        Assert.False(f.Object.ActiveSelf);
    }

    /// <summary>A receiver that plays another state from its event, as an end-of-action hand-back to idle does.</summary>
    private sealed class BackToIdle : Component
    {
        public void Done() => GetComponent<Animator>()!.Play("stand", fromStart: true);
    }

    [Fact]
    public void An_event_that_plays_another_state_stops_the_old_clip_events_and_the_new_state_starts_clean()
    {
        var c = new AnimatorController("c");
        c.AddState("act", AnimFixture.Clip("act", 4, loop: false).WithEvent(2, "Done").WithEvent(3, "Hit"));
        c.AddState("stand", AnimFixture.Clip("stand", 4).WithEvent(0, "Mark", "stand"));
        var f = new AnimFixture(c);
        f.Object.AddComponent<BackToIdle>();
        var journal = f.Object.AddComponent<EventJournal>();
        // One step covers 3.6 clip frames, past Done at 2 and Hit at 3. Done changes the state in
        // between, so Hit must be dropped, and the rest of the step must not move "stand" on or
        // fire its event.
        f.Host.FrameSeconds = 0.3;
        f.Host.Frame();
        Assert.Equal("stand", f.Animator.CurrentStateName);
        Assert.Equal("stand#0", f.Shown);
        Assert.Empty(journal.Calls);
        f.Host.Frame();
        Assert.Equal(["2:Mark(stand)"], journal.Calls);
    }

    private sealed class Faulty : Component
    {
        public void Hit() => throw new InvalidOperationException("receiver fault");
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_and_the_others_and_later_events_still_run()
    {
        var world = new World();
        var errors = new List<Exception>();
        world.ExceptionCaught += errors.Add;
        var go = world.Create("a");
        go.AddComponent<SpriteRenderer>();
        // The throwing receiver is added before the journal, so the journal's entry for the same
        // event shows that the exception didn't end the delivery.
        go.AddComponent<Faulty>();
        var journal = go.AddComponent<EventJournal>();
        go.AddComponent(new Animator { Controller = AnimFixture.Controller(AnimFixture.Clip("c", 4, loop: false).WithEvent(1, "Hit").WithEvent(2, "Mark", "later")) });
        var host = new Headless.HeadlessHost(world);
        host.Frames(12);
        Assert.Equal(["5:Hit", "10:Mark(later)"], journal.Calls);
        Assert.Equal("receiver fault", Assert.Single(errors).Message);
    }
}
