// Kernels take scratch buffers on the stack and fill them before reading; zeroing them first is wasted work.
[module: System.Runtime.CompilerServices.SkipLocalsInit]
