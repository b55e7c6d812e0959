using Xunit;

// Every game a test makes has its own run state and services (its runtime's session), and every child process its own
// folders and display, so test classes run side by side. What is one per process stays in a collection of its own:
// the window (VirtualDisplay.ThisProcess) and the working folder (SavePathTests).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
