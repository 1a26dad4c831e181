/*
 * Passes the command line to ConvoyProgram.Run, whose result becomes the exit code.
 */
using Convoy.Desktop;

return ConvoyProgram.Run(args);
