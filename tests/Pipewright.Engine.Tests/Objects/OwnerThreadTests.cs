/*
 * Checks which thread may touch a world by running work on a second thread and looking at what
 * comes back. ThreadProbe notes the thread that constructs it and the thread that runs its
 * OnCreate, while OnWorker and FailureOnWorker carry a result or an exception back to the test.
 * The scene tests split a load in two: PrepareScene builds on a worker, then LoadPrepared starts
 * the scene and is accepted only on the owner. Each test makes its own world, so they share no
 * state.
 */
namespace Pipewright.Engine.Tests.Objects;

/// <summary>A world belongs to the thread that made it: every component step runs there and nowhere else.</summary>
public sealed class OwnerThreadTests
{
    sealed class ThreadProbe : Component
    {
        /// <summary>
        /// Managed thread ids are positive, so -1 marks a probe whose OnCreate has not run and
        /// cannot match an owner by chance.
        /// </summary>
        public int CreatedOn = -1;
        /// <summary>
        /// Set by a field initializer, so it names the thread that constructs the component,
        /// whichever thread starts it later.
        /// </summary>
        public int BuiltOn = Environment.CurrentManagedThreadId;

        protected internal override void OnCreate() => CreatedOn = Environment.CurrentManagedThreadId;
    }

    // A thread of its own: a task waited on at once may run inline on the waiting thread.
    static T OnWorker<T>(Func<T> work)
    {
        T result = default!;
        // Join returns only after the worker has ended, so the captured result is complete when
        // read. An exception escaping work would be unhandled on that thread and end the test
        // process; work that may throw goes through FailureOnWorker.
        var worker = new Thread(() => result = work());
        worker.Start();
        worker.Join();
        return result;
    }

    static Exception? FailureOnWorker(Action work) => OnWorker(() => Record.Exception(work));

    [Fact]
    public void A_scene_built_on_a_worker_starts_on_the_owner_thread_where_every_OnCreate_runs()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var scene = new CodeScene("built elsewhere", s =>
        {
            var template = s.CreateObject("Probe");
            template.AddComponent<ThreadProbe>();
            // A build may copy what it has built; the copies wait for the scene's start like the rest.
            s.World.Instantiate(template);
        });

        var prepared = OnWorker(() => world.PrepareScene(scene));
        Assert.Null(prepared.Error);
        // The refusal must leave the prepared scene unspent, since the next line loads the same
        // one.
        Assert.IsType<WrongThreadException>(FailureOnWorker(() => world.LoadPrepared(prepared)));
        Assert.True(world.LoadPrepared(prepared));

        var built = world.FindAll<ThreadProbe>();
        // Two probes: the template and the copy made during the build.
        Assert.Equal(2, built.Count);
        Assert.All(built, p => Assert.NotEqual(world.Owner.ThreadId, p.BuiltOn));
        Assert.All(built, p => Assert.Equal(world.Owner.ThreadId, p.CreatedOn));
        // A prepared scene can be loaded once; a second try throws even on the owner thread.
        Assert.Throws<InvalidOperationException>(() => world.LoadPrepared(prepared));
    }

    // A program composes its world on a worker while its own thread opens the window, then takes it over.
    [Fact]
    public void A_world_made_on_a_worker_is_taken_over_once_before_it_starts()
    {
        var (world, prepared) = OnWorker(() =>
        {
            var w = new World();
            return (w, w.PrepareScene(new CodeScene("taken over", s => s.CreateObject("Probe").AddComponent<ThreadProbe>())));
        });
        Assert.False(world.Owner.IsCurrent);
        // The owner is still the worker, which has ended, so the test's own thread is refused
        // until it takes over.
        Assert.IsType<WrongThreadException>(Record.Exception(() => world.Preferences.SetInt("x", 1)));

        world.TakeOwnership();
        Assert.True(world.Owner.IsCurrent);
        Assert.IsType<WrongThreadException>(FailureOnWorker(() => world.Preferences.SetInt("x", 1)));
        Assert.True(world.LoadPrepared(prepared));
        Assert.Equal(world.Owner.ThreadId, Assert.Single(world.FindAll<ThreadProbe>()).CreatedOn);

        // Once a scene has started, its components stay on this thread.
        Assert.Throws<InvalidOperationException>(() => world.TakeOwnership());
        // The exception type matters: a started world refuses the takeover as an invalid
        // operation, not as a call from the wrong thread.
        Assert.IsType<InvalidOperationException>(FailureOnWorker(world.TakeOwnership));
    }

    [Fact]
    public void A_broken_scene_prepared_on_a_worker_fails_on_the_owner_thread_and_the_old_scene_goes_on()
    {
        var host = TestWorld.WithScene(s => s.CreateObject("Keeper"));
        var world = host.World;
        using var log = world.Log.Capture();
        // The exception thrown by the build does not escape PrepareScene and logs nothing yet. It
        // surfaces in LoadPrepared, which returns false and logs a single error on the owner
        // thread.
        var prepared = OnWorker(() => world.PrepareScene(new CodeScene("broken", _ => throw new SceneLoadException("broken.scene.json", null, null, "bad"))));
        Assert.Empty(log.Errors);
        Assert.False(world.LoadPrepared(prepared));
        Assert.Contains("bad", Assert.Single(log.Errors).Text);
        Assert.NotNull(world.Find("Keeper"));
        Assert.True(world.FailedToLoad("broken"));
    }

    [Fact]
    public void Steps_loads_copies_sound_and_preferences_refuse_any_thread_but_the_owner()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-owner-").FullName;
        try
        {
            var host = new HeadlessHost(new WorldOptions { DataDirectory = data });
            var world = host.World;
            world.Scenes.AddToBuild(new CodeScene("test", s => s.CreateObject("Probe").AddComponent<ThreadProbe>()));
            Assert.True(world.LoadSceneNow(0));
            var original = world.Find("Probe")!;
            world.Audio.Define("ding", new SoundRecipe(Array.Empty<Tone>()));

            // Each entry pairs a label for the failure message with one call, run on its own
            // worker against the same live world.
            foreach (var (what, touch) in new (string, Action)[]
            {
                ("a frame", () => world.Step(1f / 60f)),
                ("a load", () => world.LoadSceneNow(0)),
                ("a copy and its OnCreate", () => world.Instantiate(original)),
                ("a sound", () => world.Audio.Play("ding")),
                ("the volume", () => world.Audio.Volume = 0.5f),
                ("a preference written", () => world.Preferences.SetInt("Key", 1)),
                ("a preference read", () => world.Preferences.GetInt("Key")),
                ("shutting down", world.Shutdown),
            })
                Assert.True(FailureOnWorker(touch) is WrongThreadException, $"{what} from a worker was not refused");

            // Still one probe, so neither the refused load nor the refused copy left an object
            // behind.
            Assert.Single(world.FindAll<ThreadProbe>());
            // The refused write and the refused shutdown must not have created the preferences
            // file.
            Assert.False(File.Exists(Path.Combine(data, Preferences.FileName)));
            // The owner can still step, so the refused shutdown did not stop the world.
            host.Step();
        }
        finally { Directory.Delete(data, true); }
    }
}
