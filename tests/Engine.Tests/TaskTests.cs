/*
 * Checks how coroutines started on a component advance, wait, nest and end. Each test starts tasks
 * on a Probe, moves time on with world.Step and compares the order of the labels the tasks add to
 * the shared steps list. The tasks are local functions below the assertions, so they can capture
 * that list and the test's own variables.
 */
using System.Collections;

namespace Hollowmere.Engine.Tests;

public class TaskTests : IDisposable
{
    private readonly World world = new();
    private readonly List<string> steps = new();

    public void Dispose() => world.DestroyAll();

    private Probe Owner() => new GameObject("owner").AddComponent<Probe>();

    [Fact]
    public void NestedStepsRunToTheirEndBeforeTheOuterGoesOnAndTheFirstStepRunsAtOnce()
    {
        var owner = Owner();
        owner.StartCoroutine(Outer());
        // Read before any Step, so both labels come from StartCoroutine itself, which runs the
        // outer task into the nested one up to its first yield.
        Assert.Equal(new[] { "outer start", "inner 1" }, steps);
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "outer end" }, steps);

        IEnumerator Outer()
        {
            steps.Add("outer start");
            yield return Inner();
            steps.Add("outer end");
        }

        IEnumerator Inner()
        {
            steps.Add("inner 1");
            yield return null;
            steps.Add("inner 2");
        }
    }

    [Fact]
    public void WaitUntilAndWaitingOnAnotherTask()
    {
        var owner = Owner();
        bool open = false;
        var first = owner.StartCoroutine(Gate());
        owner.StartCoroutine(After(first));
        world.Step(0.1f);
        Assert.Empty(steps);
        open = true;
        // The condition reads the captured variable anew, so setting it is enough to release the
        // gate. Two steps are allowed, because the second task can go on only after the first has
        // ended.
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new[] { "gate", "after" }, steps);

        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            steps.Add("gate");
        }

        IEnumerator After(Coroutine other)
        {
            yield return other;
            steps.Add("after");
        }
    }

    [Fact]
    public void StopAndDeactivationEndTasksButDisablingTheComponentDoesNot()
    {
        var owner = Owner();
        var stopped = owner.StartCoroutine(Count("stopped"));
        // Count yields before it adds its label, so a task stopped before the first step leaves no
        // trace in the list.
        owner.StopCoroutine(stopped);
        owner.StartCoroutine(Count("kept"));
        owner.enabled = false;
        world.Step(0.1f);
        Assert.Contains("kept", steps);
        Assert.DoesNotContain("stopped", steps);

        owner.gameObject.SetActive(false);
        steps.Clear();
        world.Step(0.1f);
        // Reactivating and stepping again shows that the task was ended rather than paused; a
        // paused one would add "kept" here.
        owner.gameObject.SetActive(true);
        world.Step(0.1f);
        Assert.Empty(steps);
        // Starting a task on an inactive object is refused with an exception, not silently
        // ignored.
        Assert.Throws<InvalidOperationException>(() =>
        {
            owner.gameObject.SetActive(false);
            owner.StartCoroutine(Count("never"));
        });

        IEnumerator Count(string label)
        {
            while (true)
            {
                yield return null;
                steps.Add(label);
            }
        }
    }
}
