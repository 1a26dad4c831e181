/*
 * Sets up console output, then runs the program for its exit code.
 */
using Convoy.Desktop;
using Convoy.Desktop.Native;

// Must come first, because Console keeps the streams it first opens.
WindowsConsole.AttachToParent();
return ConvoyProgram.Run(args);
