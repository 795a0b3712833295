/*
 * Passes single log lines to DisplayProbe.ContextProblem and compares the answer: a sentence
 * naming the display's problem, or null when the line is no reason to stop.
 */
using Reef.Raylib;

namespace Reef.Raylib.Tests;

/// <summary>
/// The error number picks the wording, and the text after "Description: " is quoted in brackets.
/// Only 65542, 65543 and 65545 give a sentence here. Other GLFW numbers, another prefix, a number
/// that does not parse (6554x) and a line without a description must all give null.
/// </summary>
public class DisplayProbeTests
{
    // GLFW's lines that end a start (raylib would crash right after them) against those it lives through.
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "The display's OpenGL is older than 3.3 (GLX: Failed to create context: GLXBadFBConfig); the window needs OpenGL 3.3")]
    [InlineData("GLFW: Error: 65542 Description: GLX: Failed to load GLX", "The display has no OpenGL that the window can use (GLX: Failed to load GLX); the window needs OpenGL 3.3")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "The display offers no OpenGL picture format for a window (GLX: Failed to find a suitable GLXFBConfig); the window needs OpenGL 3.3")]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to query monitor", null)]
    [InlineData("AUDIO: Failed to initialize playback device", null)]
    [InlineData("GLFW: Error: 6554x Description: GLX: Failed", null)]
    [InlineData("GLFW: Error: 65543", null)]
    public void Only_a_context_glfw_cannot_make_ends_the_start(string line, string? problem) =>
        Assert.Equal(problem, DisplayProbe.ContextProblem(line));
}
