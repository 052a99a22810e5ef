/*
 * Passes arguments and console writers to CommandLine.Run, whose result becomes the exit code.
 */
using Flingfolk;

return CommandLine.Run(args, Console.Out, Console.Error);
