/*
 * Releasing F2 three times must leave one swipe finger under the UI camera, while asking
 * ScreenSystem directly adds a second.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

public sealed class DebugFingerTests : ScreenTestBase
{
    [Fact]
    public void Each_release_of_F2_replaces_the_debug_finger_instead_of_adding_one()
    {
        BootInto(ScreenSystem.ScreenId.Main);
        var camera = System.m_UICamera.GameObject;

        for (var i = 0; i < 3; i++)
            Host.PressKey(Key.F2);

        // Looks only at the camera's direct children, so a finger hung elsewhere would not be
        // counted.
        var fingers = camera.Children.Where(c => c.GetComponent<TutorialSwipeFinger>() != null).ToList();
        Assert.Single(fingers);
        Assert.Equal(Vector3.Zero, fingers[0].LocalPosition);

        // The service itself still adds a finger each time it is asked.
        ScreenSystem.ShowTutorialSwipeFinger();
        Host.StepFrames(1);
        Assert.Equal(2, camera.Children.Count(c => c.GetComponent<TutorialSwipeFinger>() != null));
    }
}
