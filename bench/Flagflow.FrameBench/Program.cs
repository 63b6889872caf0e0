/*
 * Runs the frame benchmark and hands its result to the shell as exit code.
 */
using Flagflow.FrameBench;

return FrameBench.Run(args);
